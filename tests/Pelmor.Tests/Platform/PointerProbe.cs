/*
 * Keeps one public counter per pointer callback, so a test can run a gesture and compare totals
 * that start at zero and are not reset.
 */
using Pelmor.Platform.Scene;
using Pelmor.Platform.UI;

namespace Pelmor.Tests.Platform;

/// <summary>Counts every pointer event that reaches its node.</summary>
internal sealed class PointerProbe : Component,
    IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public int Downs, Ups, Clicks, BeginDrags, Drags, EndDrags;
    public Action? OnClickDo { get; set; }

    public void OnPointerDown(PointerEventData e) => Downs++;
    public void OnPointerUp(PointerEventData e) => Ups++;
    /// <summary>
    /// Counted before the action runs, so the click shows even if the action throws.
    /// </summary>
    public void OnPointerClick(PointerEventData e) { Clicks++; OnClickDo?.Invoke(); }
    public void OnBeginDrag(PointerEventData e) => BeginDrags++;
    public void OnDrag(PointerEventData e) => Drags++;
    public void OnEndDrag(PointerEventData e) => EndDrags++;
}
