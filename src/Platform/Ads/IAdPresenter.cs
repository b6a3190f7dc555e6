namespace LastWaypoint.Platform.Ads;

/// <summary>
/// Draws the house network's ads. The network owns every rule (when an ad may close, the countdown,
/// the reward); a presenter only shows the state and forwards the player's close and click.
/// </summary>
public interface IAdPresenter
{
    void OpenFullscreen(FullscreenAd ad);

    void CloseFullscreen(FullscreenAd ad);

    void ShowView(AdView view);

    void HideView(AdView view);
}
