using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Game.Services;

/// <summary>Tells the console when the user touches its log, so the view stops following new lines.</summary>
public sealed class ConsoleLogPointer(Console console) : Component, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData e) => console.OnPointerDown(e);
}
