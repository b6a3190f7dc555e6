/*
 * Shared helpers for the interface tests, which build canvases and boxes and play pointer input.
 * The pointer methods write to the host's input script and then step it, so the effect of a press
 * can be asserted as soon as the call returns. PointerRecorder is added to an object under test to
 * log which events reach it, and in what order.
 */
using System.Numerics;

namespace LastWaypoint.Engine.Tests.UI.Support;

/// <summary>Builds small interface fixtures and drives the pointer through the headless host's scripted input.</summary>
internal static class UiTestKit
{
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0, bool modal = false)
        => UiSkin.CreateCanvas(name, sortOrder, modal);

    /// <summary>A plain raycast-target image placed with a fixed size (canvas units).</summary>
    public static Image Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var image = new GameObject(name, parent).AddComponent<Image>();
        image.RectTransform.Place(anchor, position, size);
        return image;
    }

    /// <summary>
    /// The move and the button change go in before the single step, so the press is seen at the new
    /// position.
    /// </summary>
    public static void Press(HeadlessHost host, Vector2 screen)
    {
        host.Script.MoveMouse(screen);
        host.Script.SetMouseButton(MouseButton.Left, true);
        host.Step();
    }

    public static void Release(HeadlessHost host, Vector2 screen)
    {
        host.Script.MoveMouse(screen);
        host.Script.SetMouseButton(MouseButton.Left, false);
        host.Step();
    }

    /// <summary>
    /// Press and release take a step each; with both in one step the button would be up again
    /// before the host looked.
    /// </summary>
    public static void Click(HeadlessHost host, Vector2 screen)
    {
        Press(host, screen);
        Release(host, screen);
    }

    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers both axes together rather than
    /// each on its own.
    /// </summary>
    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}

/// <summary>Records the pointer events it receives as "name:kind".</summary>
internal sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Static, so recorders on different objects share one list and their relative order shows.
    /// Entries outlive a test until a caller clears them.
    /// </summary>
    public static readonly List<string> Events = new();

    public void OnPointerDown(PointerEventData e) => Events.Add(Name + ":down");

    public void OnPointerUp(PointerEventData e) => Events.Add(Name + ":up");

    public void OnPointerClick(PointerEventData e) => Events.Add(Name + ":click");
}
