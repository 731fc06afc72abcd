namespace Pelmor.Game.Progress;

/// <summary>A stadium; its picture is "stad/" + asset name and its thumbnail "stad/thum/" + asset name.</summary>
public sealed class StadData : GameItem
{
}
