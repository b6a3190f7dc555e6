using LastWaypoint.Engine;

namespace LastWaypoint.Platform;

/// <summary>Shows "Progress could not be saved" in the corner while the preference store's saves fail, everywhere, until one succeeds.</summary>
public sealed class SaveFailedNotice : Component
{
    public const string Id = "save-failed";
    public const string Text = "Progress could not be saved";

    private bool shown;

    /// <summary>The one notice object of the run, kept across scene loads.</summary>
    public static SaveFailedNotice Ensure()
    {
        var existing = FindObjectOfType<SaveFailedNotice>();
        if (existing != null) return existing;
        var go = new GameObject("SaveFailedNotice");
        DontDestroyOnLoad(go);
        return go.AddComponent<SaveFailedNotice>();
    }

    protected override void Update()
    {
        bool failing = Prefs.Store.SaveFailing;
        if (failing == shown) return;
        shown = failing;
        if (failing) Notices.Show(Id, Text);
        else Notices.Hide(Id);
    }
}
