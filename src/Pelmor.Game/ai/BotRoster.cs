/*
 * Builds the computer teams that BotDB holds and BotTeamFactory looks up by position. Create
 * passes each row through Bot, which copies the values into a BotInfo. A row carries no
 * difficulty: createTeamInfo joins it with a level later, so any team can play at any strength.
 */
namespace Pelmor.Game.AI;

/// <summary>
/// The authored roster. It must hold at least as many teams as the longest cup ladder (16) and
/// at least two for the quick match. Append only: saved cups refer to teams by position.
/// </summary>
public static class BotRoster
{
    /// <summary>
    /// Makes a new list with new entries on each call, so a change made through one BotDB does not
    /// reach another. A saved teamInfoIndex of 3 means Red Kite United; a row inserted above it
    /// would turn that save into Ege Dalgası.
    /// </summary>
    public static List<BotInfo> Create() =>
    [
        Bot("Kuzey Yıldızları", "Deniz Karaca", "Poyraz Arena", "bot0", 1001, 2),
        Bot("Harbour Rovers", "Samuel Whitfield", "Dockside Park", "bot1", 1002, 3),
        Bot("Ege Dalgası", "Elif Su Yılmaz", "Körfez Stadı", "bot2", 1003, 4),
        Bot("Red Kite United", "Owen Price", "Kite Lane", "bot3", 1004, 5),
        Bot("Anadolu Kartalları", "Mehmet Ali Demir", "Bozkır Arena", "bot4", 1001, 6),
        Bot("Lakeside Athletic", "Hannah Moore", "Lakeside Ground", "bot5", 1002, 7),
        Bot("Boğaz Gücü", "Can Öztürk", "Rumeli Park", "bot6", 1003, 8),
        Bot("Iron Valley", "Marcus Reid", "Foundry Field", "bot7", 1004, 9),
        Bot("Kapadokya Spor", "Zeynep Aydın", "Peribacası Stadı", "bot8", 1001, 0),
        Bot("Northgate Wanderers", "Liam O'Connor", "Northgate Road", "bot9", 1002, 1),
        Bot("Karadeniz Fırtınası", "Burak Şahin", "Yayla Arena", "bot10", 1003, 2),
        Bot("Silver Oaks", "Isabel Cruz", "Oak Hollow", "bot11", 1004, 3),
        Bot("Toros Dağcıları", "Hakan Çelik", "Zirve Stadı", "bot12", 1001, 4),
        Bot("Coastline City", "Noah Bennett", "Seafront Stadium", "bot13", 1002, 5),
        Bot("Akdeniz Güneşi", "Selin Ergün Koç", "Sahil Arena", "bot14", 1003, 6),
        Bot("Highland Thistle", "Fiona MacLeod", "Glen Park", "bot15", 1004, 7),
        Bot("Trakya Rüzgârı", "Emre Güneş", "Meriç Stadı", "bot16", 1001, 8),
        Bot("Riverside Royals", "Daniel Okafor", "Royal Meadow", "bot17", 1002, 9),
        Bot("Marmara Yıldızı", "Ayşe Nur Kaya", "İnci Arena", "bot18", 1003, 0),
        Bot("Pinewood Pioneers", "Erik Larsen", "Pinewood Bowl", "bot19", 1004, 1),
    ];

    /// <summary>
    /// Four strings are followed by two ints, so a swapped pair still compiles; keep the rows in
    /// parameter order.
    /// </summary>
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
