namespace LastWaypoint.Engine;

/// <summary>An element that Left and Right change while it has the focus (a slider's value, a choice), instead of moving the focus.</summary>
public interface IFocusAdjustable
{
    /// <summary>One step left (−1) or right (+1); false when the element cannot change now.</summary>
    bool Adjust(int direction);
}
