namespace LastWaypoint.Engine;

/// <summary>Which renderers a shadow map's caster list takes.</summary>
public enum ShadowCasters
{
    All,

    /// <summary>Those of static objects: the place.</summary>
    Place,

    /// <summary>Those of objects that are not static: what moves.</summary>
    Moving,
}
