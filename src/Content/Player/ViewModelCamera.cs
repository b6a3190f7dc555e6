using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The held weapons are drawn by a second camera on the view, after the world and over a cleared depth
/// buffer: a gun held at a wall shows whole in front of it instead of sinking into it, and its near
/// plane is close enough for the muzzle to sit a few centimetres from the eye. The world camera leaves
/// the <see cref="Layers.ViewModel"/> layer out.
/// </summary>
public static class ViewModelCamera
{
    public static Camera Attach(Camera world, params GameObject[] held)
    {
        foreach (var root in held) MoveRenderersToViewModelLayer(root);
        world.CullingMask &= ~(1 << Layers.ViewModel);

        var go = new GameObject("ViewModelCamera", world.Transform);
        var camera = go.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.DepthOnly;
        camera.CullingMask = 1 << Layers.ViewModel;
        camera.Depth = world.Depth + 1f;
        camera.FieldOfView = world.FieldOfView;
        camera.NearClip = 0.01f;
        camera.FarClip = 4f;
        return camera;
    }

    // Only what is drawn changes layer: hit boxes and rays keep theirs.
    private static void MoveRenderersToViewModelLayer(GameObject root)
    {
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true)) r.GameObject.Layer = Layers.ViewModel;
        foreach (var p in root.GetComponentsInChildren<ParticleSystem>(true)) p.GameObject.Layer = Layers.ViewModel;
    }
}
