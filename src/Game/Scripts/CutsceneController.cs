/*
 * Plays as one coroutine, started by PlayCutscene, that takes the view from the player's camera
 * and gives it back at the end. CutsceneRoutine steps the flight once a frame, then runs Fade
 * twice. The player's move and the camera swap sit between the two fades, so neither shows behind
 * the opaque screen. Each scene reference is optional: a missing one skips its own step and the
 * rest still runs.
 */
using System.Collections;
using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Game;

/// <summary>
/// A scripted camera flight along path points, then a fade to black, the player placed at the room's
/// start with the player's camera live again, and a fade back in. Everything counts game time.
/// </summary>
public sealed class CutsceneController : Component
{
    public const float ArrivalDistance = 0.1f;

    public Camera? playerCamera;
    public Camera? cutsceneCamera;
    public CanvasGroup? fadeScreen;
    public Transform? roomSpawnPoint;
    public GameObject? player;
    public Transform?[] cameraPath = [];
    public float cameraSpeed = 3f;
    public float cutsceneDuration = 6f;

    private bool playingCutscene;

    public bool IsPlaying => playingCutscene;

    protected override void Start()
    {
        if (cutsceneCamera != null) cutsceneCamera.GameObject.SetActive(false);
        if (fadeScreen != null) fadeScreen.Alpha = 0f;
    }

    public void PlayCutscene() => StartRoutine(CutsceneRoutine());

    private IEnumerator CutsceneRoutine()
    {
        playingCutscene = true;
        if (playerCamera != null) playerCamera.GameObject.SetActive(false);
        if (cutsceneCamera != null) cutsceneCamera.GameObject.SetActive(true);
        float timer = 0f;
        int target = 0;
        while (timer < cutsceneDuration)
        {
            // The clock ends the flight, not the path. With the defaults the camera covers at most
            // 3 × 6 = 18 units, and once past the last point it holds still until the time is up.
            if (target < cameraPath.Length && cutsceneCamera != null)
            {
                var point = cameraPath[target];
                if (point == null)
                {
                    // An empty slot costs one frame, since the loop still reaches its yield below.
                    target++;
                }
                else
                {
                    var cam = cutsceneCamera.Transform;
                    cam.Position = Mathx.MoveTowards(cam.Position, point.Position, cameraSpeed * Time.DeltaTime);
                    var to = point.Position - cam.Position;
                    // On the point itself there is no direction to look in, so the last rotation
                    // is kept.
                    if (to.LengthSquared() > 1e-8f) cam.Rotation = Mathx.LookRotation(to, Vector3.UnitY);
                    if (Vector3.Distance(cam.Position, point.Position) < ArrivalDistance) target++;
                }
            }
            timer += Time.DeltaTime;
            yield return null;
        }

        yield return Fade(1f, 1f);

        if (player != null && roomSpawnPoint != null)
        {
            player.Transform.Position = roomSpawnPoint.Position;
            player.Transform.Rotation = roomSpawnPoint.Rotation;
        }
        if (cutsceneCamera != null) cutsceneCamera.GameObject.SetActive(false);
        if (playerCamera != null) playerCamera.GameObject.SetActive(true);

        yield return Fade(0f, 1f);
        playingCutscene = false;
    }

    private IEnumerator Fade(float targetAlpha, float duration)
    {
        if (fadeScreen == null) yield break;
        float start = fadeScreen.Alpha;
        float time = 0f;
        while (time < duration)
        {
            fadeScreen.Alpha = start + (targetAlpha - start) * Mathx.Clamp01(time / duration);
            time += Time.DeltaTime;
            yield return null;
        }
        // The loop's last write falls short of the end, as time is still below duration there;
        // this lands exactly on the target.
        fadeScreen.Alpha = targetAlpha;
    }
}
