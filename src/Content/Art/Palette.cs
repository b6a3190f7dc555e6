/*
 * Holds the shared scene, character and signal colours as static fields, filled from hex numbers
 * when the type is initialised. They are run-time values, not compile-time constants, so they
 * cannot serve as default arguments or case labels. Code that needs several looks can index the
 * clothes array instead of naming a field.
 */
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>The night palette: low saturation everywhere except blood, gold, danger and interaction.</summary>
public static class Palette
{
    /// <summary>
    /// Blue leads in the first three (fog is 11, 15, 26), so the orange of Sodium, 255, 154, 60,
    /// stands out against them.
    /// </summary>
    public static readonly Color Ambient = Color.FromHex(0x1E2433);
    public static readonly Color Moon = Color.FromHex(0x9FB4D8);
    public static readonly Color Fog = Color.FromHex(0x0B0F1A);
    public static readonly Color Sodium = Color.FromHex(0xFF9A3C);

    /// <summary>
    /// Ground tones are told apart by brightness: asphalt at 42, 44, 49 is about half of the
    /// sidewalk's 80, 82, 90.
    /// </summary>
    public static readonly Color Asphalt = Color.FromHex(0x2A2C31);
    public static readonly Color Sidewalk = Color.FromHex(0x50525A);
    public static readonly Color Grass = Color.FromHex(0x23301F);
    public static readonly Color Dirt = Color.FromHex(0x3A3024);
    public static readonly Color Brick = Color.FromHex(0x5A3A32);
    public static readonly Color Plaster = Color.FromHex(0x6B6A64);
    public static readonly Color Wood = Color.FromHex(0x4A3827);
    public static readonly Color Metal = Color.FromHex(0x3E444C);
    public static readonly Color Concrete = Color.FromHex(0x5C5D60);
    public static readonly Color RoadLine = Color.FromHex(0x9C8F5A);
    public static readonly Color Window = Color.FromHex(0xE9C77B);
    public static readonly Color CarBody = Color.FromHex(0x3B4A5E);
    public static readonly Color Stone = Color.FromHex(0x6E6E70);

    public static readonly Color Skin = Color.FromHex(0x7C8E6C);
    /// <summary>
    /// Roughly 77% of Skin in each channel, which keeps the same greenish hue in a darker shade.
    /// </summary>
    public static readonly Color SkinDark = Color.FromHex(0x5F6E55);
    public static readonly Color EyeGlow = Color.FromHex(0xFFE58A);
    public static readonly Color Blood = Color.FromHex(0x6E0A0A);
    public static readonly Color Gold = Color.FromHex(0xF2C230);
    /// <summary>
    /// Over twice as bright in red as Blood, 229 against 110, which keeps warnings distinct from
    /// stains.
    /// </summary>
    public static readonly Color Danger = Color.FromHex(0xE53935);

    /// <summary>Muted clothes for random looks: browns, blues, reds.</summary>
    public static readonly Color[] Clothes =
    [
        Color.FromHex(0x5B4636), Color.FromHex(0x3D4A5C), Color.FromHex(0x6A3B36),
        Color.FromHex(0x4C4F3A), Color.FromHex(0x5E5A66), Color.FromHex(0x2F3B45),
    ];
}
