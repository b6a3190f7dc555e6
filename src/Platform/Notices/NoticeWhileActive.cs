using LastWaypoint.Engine;

namespace LastWaypoint.Platform;

/// <summary>Lists a notice while its object is active, so code that shows and hides a panel object drives a badge instead.</summary>
public sealed class NoticeWhileActive : Component
{
    public string id = "";
    public string text = "";
    public string? actionText;
    public Action? onAction;
    public NoticeScope scope = NoticeScope.Everywhere;

    protected override void OnEnable() => Notices.Show(id, text, actionText, onAction, scope);

    protected override void OnDisable() => Notices.Hide(id);
}
