namespace Pelmor.Game.AI;

/// <summary>
/// The authored roster. It must hold at least as many teams as the longest cup ladder (16) and
/// at least two for the quick match. Append only: saved cups refer to teams by position.
/// </summary>
public static class BotRoster
{
    public static List<BotInfo> Create() =>
    [
        Bot("Kuzey Yıldızları", "Deniz Karaca", "Poyraz Arena", "bot_0", 1001, 2),
        Bot("Harbour Rovers", "Samuel Whitfield", "Dockside Park", "bot_1", 1002, 3),
        Bot("Ege Dalgası", "Elif Su Yılmaz", "Körfez Stadı", "bot_2", 1003, 4),
        Bot("Red Kite United", "Owen Price", "Kite Lane", "bot_3", 1004, 5),
        Bot("Anadolu Kartalları", "Mehmet Ali Demir", "Bozkır Arena", "bot_4", 1001, 6),
        Bot("Lakeside Athletic", "Hannah Moore", "Lakeside Ground", "bot_5", 1002, 7),
        Bot("Boğaz Gücü", "Can Öztürk", "Rumeli Park", "bot_6", 1003, 8),
        Bot("Iron Valley", "Marcus Reid", "Foundry Field", "bot_7", 1004, 9),
        Bot("Kapadokya Spor", "Zeynep Aydın", "Peribacası Stadı", "bot_8", 1001, 0),
        Bot("Northgate Wanderers", "Liam O'Connor", "Northgate Road", "bot_9", 1002, 1),
        Bot("Karadeniz Fırtınası", "Burak Şahin", "Yayla Arena", "bot_10", 1003, 2),
        Bot("Silver Oaks", "Isabel Cruz", "Oak Hollow", "bot_11", 1004, 3),
        Bot("Toros Dağcıları", "Hakan Çelik", "Zirve Stadı", "bot_12", 1001, 4),
        Bot("Coastline City", "Noah Bennett", "Seafront Stadium", "bot_13", 1002, 5),
        Bot("Akdeniz Güneşi", "Selin Ergün Koç", "Sahil Arena", "bot_14", 1003, 6),
        Bot("Highland Thistle", "Fiona MacLeod", "Glen Park", "bot_15", 1004, 7),
        Bot("Trakya Rüzgârı", "Emre Güneş", "Meriç Stadı", "bot_16", 1001, 8),
        Bot("Riverside Royals", "Daniel Okafor", "Royal Meadow", "bot_17", 1002, 9),
        Bot("Marmara Yıldızı", "Ayşe Nur Kaya", "İnci Arena", "bot_18", 1003, 0),
        Bot("Pinewood Pioneers", "Erik Larsen", "Pinewood Bowl", "bot_19", 1004, 1),
    ];

    private static BotInfo Bot(string team, string manager, string stad, string photo, int stadId, int jerseyId) => new()
    {
        teamName = team,
        managerName = manager,
        stadName = stad,
        photo = photo,
        stadId = stadId,
        jerseyId = jerseyId,
    };
}
