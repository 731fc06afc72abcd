namespace Pelmor.Game.Progress;

/// <summary>A jersey; its picture is "jersey/" + asset name.</summary>
public sealed class JerseyData : GameItem
{
}
