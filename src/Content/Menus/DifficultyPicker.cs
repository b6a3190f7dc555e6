using System.Numerics;
using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>
/// EASY, NORMAL and HARD side by side under the level cards: the one chosen is lit in the accent colour,
/// a press stores the choice (<see cref="Difficulty.Choose"/>) and tells the cards, which show that
/// difficulty's best scores.
/// </summary>
public sealed class DifficultyPicker : Component
{
    public Button?[] buttons = [];

    /// <summary>After a change of choice, with the new difficulty.</summary>
    public event Action<int>? Changed;

    public int Shown { get; private set; } = -1;

    protected override void Start() => Show(Difficulty.Current);

    public void Pick(int level)
    {
        if (!Difficulty.IsValid(level)) return;
        Difficulty.Choose(level);
        Show(level);
        Changed?.Invoke(level);
    }

    private void Show(int level)
    {
        Shown = level;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (b == null) continue;
            bool on = i == level;
            var image = b.TargetGraphic as Image;
            if (image != null)
            {
                image.Color = on ? UiSkin.Accent : UiSkin.RaisedColor;
                image.OutlineColor = on ? new Color(1f, 1f, 1f, 0.35f) : UiSkin.PanelBorder;
            }
        }
    }

    /// <summary>The picker with its caption, three buttons wide, centred on <paramref name="position"/> from the bottom of <paramref name="panel"/>.</summary>
    public static DifficultyPicker Build(Transform panel, Vector2 position)
    {
        var group = UiSkin.Group(panel, "Difficulty");
        group.Place(MenuLook.Bottom, MenuLook.Bottom, position, new Vector2(390, 90));
        var caption = MenuLook.Label(group.Transform, "DIFFICULTY", 18f, MenuLook.Top, new Vector2(0, 0), new Vector2(380, 24));
        caption.Color = UiSkin.MutedText;
        var picker = group.GameObject.AddComponent<DifficultyPicker>();
        picker.buttons = new Button?[Difficulty.Levels.Length];
        for (int i = 0; i < picker.buttons.Length; i++)
        {
            var b = MenuLook.Button(group.Transform, Difficulty.Levels[i].Name.ToUpperInvariant(), MenuLook.Bottom,
                new Vector2(-130 + i * 130, 0), new Vector2(122, 62), ButtonStyle.Secondary);
            var text = UiSkin.CaptionOf(b);
            if (text != null)
            {
                text.FontSize = 24f;
                text.MinFontScale = 0.6f;
            }
            int level = i;
            b.OnClick.AddListener(() => picker.Pick(level));
            picker.buttons[i] = b;
        }
        return picker;
    }
}
