using LastWaypoint.Engine;
using LastWaypoint.Game;

namespace LastWaypoint.Content;

/// <summary>Starts the opening flight as the cutscene scene opens, and lets the player skip straight to the fight.</summary>
public sealed class CutsceneDirector : Component
{
    public CutsceneController? controller;
    public CutsceneLoader? loader;

    private bool skipped;

    protected override void Start()
    {
        if (controller != null) controller.PlayCutscene();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Space)) Skip();
    }

    public void Skip()
    {
        if (skipped) return;
        skipped = true;
        Log.Message("[CutScene] Skipped by the player");
        Runtime.Current.Scenes.LoadScene(loader != null ? loader.sceneToLoad : GamePlayScene.SceneName);
    }
}
