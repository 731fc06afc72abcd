using Pelmor.Platform.Scene;

namespace Pelmor.Game.Services;

/// <summary>
/// The scene's ear, on the audio manager's node. While it is switched off nothing is heard, whatever
/// each sound's own mute says; switched back on, every sound is heard as its own mute allows.
/// </summary>
public sealed class AudioListener : Component
{
    public bool isListening => Enabled && !IsDestroyed;
}
