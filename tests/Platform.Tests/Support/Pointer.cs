using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Testing;

/// <summary>Presses and releases the mouse (the first touch) over a point, as a player would.</summary>
public static class Pointer
{
    public static void Click(HostScope scope, Vector2 screenPoint)
    {
        scope.Host.Script.MoveMouse(screenPoint);
        scope.Host.Script.SetMouseButton(MouseButton.Left, true);
        scope.Step();
        scope.Host.Script.SetMouseButton(MouseButton.Left, false);
        scope.Step();
    }

    public static void Click(HostScope scope, Component element) => Click(scope, element.GetComponent<RectTransform>()!.ScreenCenter);

    public static void Click(HostScope scope, GameObject element) => Click(scope, element.GetComponent<RectTransform>()!.ScreenCenter);
}
