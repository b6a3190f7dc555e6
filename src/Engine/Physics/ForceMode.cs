namespace LastWaypoint.Engine;

public enum ForceMode
{
    /// <summary>A force over one physics step: changes velocity by force / mass × step.</summary>
    Force,
    /// <summary>A change of velocity over one physics step, whatever the mass.</summary>
    Acceleration,
    /// <summary>At once: changes velocity by impulse / mass.</summary>
    Impulse,
    /// <summary>At once, whatever the mass.</summary>
    VelocityChange,
}
