using LastWaypoint.Engine;
using LastWaypoint.Game;
using LastWaypoint.Platform.Ads;
using LastWaypoint.Platform.Network;
using LastWaypoint.Testing;

namespace LastWaypoint.Content.Tests;

/// <summary>
/// The game's scenes on a headless host, with the long-lived services as the App makes them: the house
/// ad network (drawn, filling, capped by the given interval) and a connectivity monitor that stays
/// offline without touching the network. Progress lives in a fresh data folder. Runs are deterministic,
/// as the App's headless runs are: a background scene load is done by the end of the frame that started it,
/// so a busy machine cannot make a load outlast a test's frame budget.
/// </summary>
public sealed class GameScope : IDisposable
{
    private sealed class Offline : IReachability
    {
        public bool IsNetworkReachable => false;
    }

    /// <param name="content">what the world plays instead of the built-in content (a mod's)</param>
    public GameScope(string scene = GamePlayScene.SceneName, float adInterval = 0f, float frameTime = 1f / 60f, GameContent? content = null)
    {
        DataDir = Directory.CreateTempSubdirectory("lw-content-").FullName;
        Scope = new HostScope(new HostOptions { DataDir = DataDir, FrameTime = frameTime, Deterministic = true });
        if (content is not null) GameContent.Current = content;
        Data.LoadData();
        GameData.selectedWeaponIndices[0] = GameData.selectedWeaponIndices[1] = -1;
        SceneCatalog.RegisterAll(Host.Scenes);
        Network = new HouseAdNetwork(new HouseAdOptions { InterstitialInterval = adInterval }, new UiAdPresenter());
        AdMediation.Install(Network);
        LongLivedServices.Ensure();
        CheckConnection.Instance!.Reachability = new Offline();
        Host.Scenes.LoadSceneNow(scene);
    }

    public HostScope Scope { get; }

    public string DataDir { get; }

    public HouseAdNetwork Network { get; }

    public HeadlessHost Host => Scope.Host;

    public ScriptedInput Script => Host.Script;

    public CaptureLogSink Log => Scope.Capture;

    public void Step(int frames = 1) => Scope.Step(frames);

    public void StepSeconds(float seconds) => Scope.StepSeconds(seconds);

    public void Tap(Key key)
    {
        Script.TapKey(key);
        Step();
    }

    public void Click(Component element) => Pointer.Click(Scope, element);

    public void Dispose()
    {
        Scope.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
