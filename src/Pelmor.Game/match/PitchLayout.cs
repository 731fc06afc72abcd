using System.Numerics;

namespace Pelmor.Game.Match;

/// <summary>
/// Layout data of the pitch: the formation regions (centre and size in layout units) for the team
/// that defends the bottom goal, placed from the own goal towards the rival's. The spot grid runs
/// from y = 83 (bottom goal line) to y = 1838 (top goal line); halfway is y ≈ 960.
/// </summary>
public static class PitchLayout
{
    public static readonly (string name, Vector2 center, Vector2 size)[] Regions =
    {
        ("GK", new Vector2(540, 180), new Vector2(320, 150)),
        ("DC", new Vector2(540, 460), new Vector2(320, 320)),
        ("DL", new Vector2(250, 520), new Vector2(360, 420)),
        ("DR", new Vector2(830, 520), new Vector2(360, 420)),
        ("MC", new Vector2(540, 920), new Vector2(340, 400)),
        ("MR", new Vector2(820, 960), new Vector2(380, 420)),
        ("ML", new Vector2(260, 960), new Vector2(380, 420)),
        ("ST", new Vector2(540, 1360), new Vector2(520, 400)),
    };

    /// <summary>Size of the pitch node: the whole reference layout.</summary>
    public static readonly Vector2 PitchSize = new(1080, 1920);
}
