using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// Says no to a press that cannot be done: the button shakes sideways for a moment and a message by it
/// shows for a few seconds. Runs on real time, so it works whatever the game's clock does.
/// </summary>
public sealed class RefusalFeedback : Component
{
    /// <summary>The shake's length and width, and how long the message stays (menus.json's refusal).</summary>
    public float shakeSeconds = 0.4f;
    public float shakeUnits = 10f;
    public float messageSeconds = 2.5f;

    public RectTransform? target;
    public GameObject? message;

    private Vector2 rest;
    private double shakeUntil = double.NegativeInfinity;
    private double messageUntil = double.NegativeInfinity;

    public bool IsShaking => Time.UnscaledTimeExact < shakeUntil;

    /// <summary>Gives a button its refusal: the message (named, bold, in the danger colour) stays hidden until it plays.</summary>
    public static RefusalFeedback On(Button button, Text message, string name)
    {
        message.GameObject.Name = name;
        message.Bold = true;
        message.Color = UiSkin.Danger;
        message.GameObject.SetActive(false);
        var refusal = button.GameObject.AddComponent<RefusalFeedback>();
        refusal.target = button.RectTransform;
        refusal.message = message.GameObject;
        var tuning = GameContent.Current.Menus.Refusal;
        refusal.shakeSeconds = tuning.ShakeSeconds;
        refusal.shakeUnits = tuning.Shake;
        refusal.messageSeconds = tuning.MessageSeconds;
        return refusal;
    }

    public void Play()
    {
        if (target != null && !IsShaking) rest = target.AnchoredPosition;
        shakeUntil = Time.UnscaledTimeExact + shakeSeconds;
        messageUntil = Time.UnscaledTimeExact + messageSeconds;
        if (message != null) message.SetActive(true);
        InterfaceSounds.Play(InterfaceSounds.Refuse);
    }

    protected override void Update()
    {
        double now = Time.UnscaledTimeExact;
        if (target != null && shakeUntil > double.NegativeInfinity)
        {
            if (now < shakeUntil)
            {
                float left = (float)((shakeUntil - now) / shakeSeconds);
                target.AnchoredPosition = rest + new Vector2(MathF.Sin(left * 9f * MathF.PI) * shakeUnits * left, 0f);
            }
            else
            {
                target.AnchoredPosition = rest;
                shakeUntil = double.NegativeInfinity;
            }
        }
        if (message != null && message.ActiveSelf && now >= messageUntil) message.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (target != null && shakeUntil > double.NegativeInfinity) target.AnchoredPosition = rest;
        shakeUntil = double.NegativeInfinity;
        if (message != null) message.SetActive(false);
    }
}
