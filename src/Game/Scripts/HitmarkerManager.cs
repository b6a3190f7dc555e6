/*
 * Shows and hides the marker through its alpha alone, driven by a countdown. Awake stores the
 * image's colour at full alpha and makes it transparent; ShowHitmarker restores that colour and
 * starts the timer, and Update writes the fading alpha each frame.
 */
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>Flashes the hit marker with its sound and fades it out over <see cref="displayTime"/>.</summary>
public sealed class HitmarkerManager : Component
{
    public static HitmarkerManager? Instance;

    public Image? hitmarkerImage;
    public AudioClip? hitmarkerSound;
    public float displayTime = 0.2f;
    public AudioSource? audioSource;
    public float timer;
    public Color initialColor = Color.White;

    protected override void Awake()
    {
        Instance = this;
        audioSource = GameObject.AddComponent<AudioSource>();
        audioSource.PlayOnAwake = false;
        if (hitmarkerImage != null)
        {
            var c = hitmarkerImage.Color;
            initialColor = new Color(c.R, c.G, c.B, 1f);
            hitmarkerImage.Color = new Color(c.R, c.G, c.B, 0f);
        }
    }

    protected override void Start()
    {
        // The object can be active from the start because Awake has already made the image
        // transparent.
        if (hitmarkerImage != null) hitmarkerImage.GameObject.SetActive(true);
    }

    public void ShowHitmarker()
    {
        Log.Message("Showing Hitmarker");
        // Set anew rather than added to, so a hit during a fade starts it over.
        timer = displayTime;
        if (hitmarkerImage != null) hitmarkerImage.Color = initialColor;
        if (hitmarkerSound != null && audioSource != null) audioSource.PlayOneShot(hitmarkerSound);
    }

    public void hidehitmarker()
    {
    }

    protected override void Update()
    {
        float alpha = 0f;
        if (timer > 0f)
        {
            timer -= Time.DeltaTime;
            // With 0.05 s left of 0.2 the alpha is 0.25; a timer that has just gone below zero
            // clamps to 0.
            alpha = Mathx.Clamp01(initialColor.A * (timer / displayTime));
        }
        if (hitmarkerImage != null) hitmarkerImage.Color = new Color(initialColor.R, initialColor.G, initialColor.B, alpha);
    }
}
