using System.Numerics;
using LastWaypoint.Engine;

namespace LastWaypoint.Content;

/// <summary>
/// The whole check of the content, as <c>--check-content</c> runs it and the game before it opens a window:
/// the data (every member and reference, <see cref="GameContent.Load"/>), every asset file against the format
/// its name says (PNG, glTF binary, WAV, OGG), and each level's place built headless with its walkable
/// surface baked: the start, every waypoint and the walk between them, every spawn point and the boss's
/// entry must lie on the surface, and every zombie must be able to walk to where the player stands, so
/// every level can be completed.
/// </summary>
public static class ContentCheck
{
    public static readonly string[] AssetFolders = ["textures", "meshes", "sounds", "music", "ambience"];

    /// <summary>The content, or null when it has errors (all in <paramref name="problems"/>).</summary>
    public static GameContent? Run(ContentFiles files, ContentProblems problems, bool places = true)
    {
        var content = GameContent.Load(files, problems);
        CheckAssets(files, problems);
        if (content is null || problems.HasErrors) return null;
        if (places)
        {
            using var host = new HeadlessHost();
            foreach (var level in content.Levels) CheckPlace(level, problems);
        }
        return problems.HasErrors ? null : content;
    }

    /// <summary>Whether <paramref name="bytes"/> start as a file of <paramref name="extension"/> does (PNG, glb, WAV, OGG).</summary>
    public static bool HasHeader(ReadOnlySpan<byte> bytes, string extension) => extension.ToLowerInvariant() switch
    {
        ".png" => bytes.Length >= 8 && bytes[0] == 0x89 && HasMagic(bytes, "PNG\r\n\u001a\n", 1),
        ".glb" => HasMagic(bytes, "glTF", 0),
        ".wav" => HasMagic(bytes, "RIFF", 0) && HasMagic(bytes, "WAVE", 8),
        ".ogg" => HasMagic(bytes, "OggS", 0),
        _ => true,
    };

    /// <summary>
    /// Every asset file read as what its name says it is: decoded whole with <paramref name="full"/>, else
    /// by its header alone (the check at every start: a wrong format, not every byte).
    /// </summary>
    public static void CheckAssets(ContentFiles files, ContentProblems problems, bool full = true)
    {
        byte[]? head = null;
        foreach (var folder in AssetFolders)
        {
            foreach (var name in files.List(folder, ""))
            {
                string ext = Path.GetExtension(name).ToLowerInvariant();
                try
                {
                    string path = files.Find(name) ?? name;
                    if (!full)
                    {
                        if (ext is ".png" or ".glb" or ".wav" or ".ogg" && ShapeProblem(path, ext, head ??= new byte[4096]) is { } problem)
                            problems.Error(path, 0, problem);
                        continue;
                    }
                    switch (ext)
                    {
                        case ".png":
                            PngImage.Decode(files.ReadAllBytes(name), path);
                            break;
                        case ".glb":
                            GlbMesh.Read(files.ReadAllBytes(name), path);
                            break;
                        case ".wav":
                            var wav = files.ReadAllBytes(name);
                            try
                            {
                                WavFile.ReadLayout(wav, wav.Length);
                            }
                            catch (InvalidDataException e)
                            {
                                problems.Error(path, 0, "is not a sound the game reads: " + e.Message);
                            }
                            break;
                        case ".ogg":
                            if (!HasMagic(files.ReadAllBytes(name), "OggS", 0)) problems.Error(path, 0, "is not an OGG file: it does not start with 'OggS'");
                            break;
                        case ".txt":
                        case ".md":
                            break;
                        default:
                            problems.Warning(name, 0, $"is not a kind of asset the game reads ({string.Join(", ", ".png", ".glb", ".wav", ".ogg")}); it is ignored");
                            break;
                    }
                }
                catch (ContentFileException e)
                {
                    problems.Add(e);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    problems.Error(files.Find(name) ?? name, 0, "cannot be read: " + e.Message);
                }
            }
        }
    }

    /// <summary>
    /// What is wrong with the shape of an asset, read from its first bytes and its length alone (the check at
    /// every start, far cheaper than decoding): not the format its name says, or cut short. Null when it
    /// looks whole.
    /// </summary>
    private static string? ShapeProblem(string path, string ext, byte[] buffer)
    {
        // One handle, no stream: the start reads a few hundred of these.
        using var handle = File.OpenHandle(path);
        long length = RandomAccess.GetLength(handle);
        var head = buffer.AsSpan(0, RandomAccess.Read(handle, buffer.AsSpan(0, ext == ".wav" ? buffer.Length : 33), 0));
        string format = ext[1..].ToUpperInvariant();
        if (!HasHeader(head, ext)) return $"is not a {format} file: its first bytes are not a {ext} file's header";
        switch (ext)
        {
            case ".wav":
                try
                {
                    WavFile.ReadLayout(head, length);
                }
                catch (InvalidDataException e)
                {
                    return "is not a sound the game reads: " + e.Message;
                }
                break;
            case ".glb":
                // Version, the length the header gives, then the JSON chunk that must come first.
                uint version = head.Length >= 8 ? System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(head[4..]) : 0;
                if (version != 2) return $"is a glTF binary of version {version}: the game reads version 2";
                long declared = head.Length >= 12 ? System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(head[8..]) : -1;
                if (declared != length) return $"is cut short or padded: its header says {declared} bytes, the file has {length}";
                long json = head.Length >= 20 ? System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(head[12..]) : -1;
                if (head.Length < 20 || !HasMagic(head, "JSON", 16) || 20 + json > length) return "is not a valid glTF binary: its first chunk is not the JSON it must be";
                break;
            case ".png":
                // The header chunk first, the end chunk last: a file cut short lacks it.
                if (head.Length < 33 || !HasMagic(head, "IHDR", 12)) return "is not a readable PNG: it does not begin with its header chunk";
                var tail = buffer.AsSpan(0, 12);
                if (length < 12 + 33 || RandomAccess.Read(handle, tail, length - 12) != 12 || !HasMagic(tail, "\0\0\0\0IEND", 0))
                    return "is not a readable PNG: it is cut short (it does not end with its end chunk)";
                break;
        }
        return null;
    }

    private static bool HasMagic(ReadOnlySpan<byte> bytes, string magic, int at)
    {
        if (bytes.Length < at + magic.Length) return false;
        for (int i = 0; i < magic.Length; i++)
            if (bytes[at + i] != magic[i]) return false;
        return true;
    }

    // Far from every place a scene holds, so a place built to be checked in a running game touches nothing.
    private static readonly Vector3 Aside = new(-6_000f, 0f, 0f);

    /// <summary>
    /// Builds <paramref name="level"/>'s place aside in the current runtime, bakes its surface from it alone
    /// and checks every point the fight uses; the place is gone again when it returns.
    /// </summary>
    public static void CheckPlace(LevelPlan level, ContentProblems problems)
    {
        var root = new GameObject("Check - " + level.Name) { IsStatic = true };
        root.Transform.Position = Aside;
        try
        {
            LevelBuilder.BuildPlace(root.Transform, level, new Material(Color.White, "check"));
            var area = new Bounds(Aside + level.Area.Center, level.Area.Size);
            var shifted = NavMeshBuilder.Bake(NavMeshBuilder.Gather(root.Transform), new NavBakeSettings(), area);
            var grid = shifted;
            string file = level.Source.Length > 0 ? level.Source : level.File;
            bool Free(Vector3 p) => grid.IsWalkable(grid.CellX(p.X + Aside.X), grid.CellZ(p.Z + Aside.Z));
            int Region(Vector3 p) => grid.RegionOf(grid.CellX(p.X + Aside.X), grid.CellZ(p.Z + Aside.Z));
            string At(Vector3 p) => $"({p.X:0.##}, {p.Z:0.##})";

            if (!Free(level.PlayerStart)) problems.Error(file, 0, $"the player's start {At(level.PlayerStart)} is not on the walkable surface");
            var walkedFrom = level.PlayerStart;
            for (int w = 0; w < level.Waves.Length; w++)
            {
                var wave = level.Waves[w];
                var stand = level.StandPoint(w);
                int standRegion = Region(stand);
                foreach (var s in wave.Spawns)
                {
                    if (!Free(s.Position)) problems.Error(file, s.Line, $"wave {w + 1}: a {s.Kind.Name} at {At(s.Position)} stands off the walkable surface (inside a prop or outside the area)");
                    else if (standRegion == 0 || Region(s.Position) != standRegion) problems.Error(file, s.Line, $"wave {w + 1}: a {s.Kind.Name} at {At(s.Position)} cannot walk to the player at {At(stand)}: the wave could never be cleared");
                }
                if (wave.Boss)
                {
                    if (!Free(wave.BossEntry)) problems.Error(file, wave.BossLine, $"wave {w + 1}: the boss's entry {At(wave.BossEntry)} is off the walkable surface");
                    else if (Region(wave.BossEntry) != standRegion) problems.Error(file, wave.BossLine, $"wave {w + 1}: the boss at {At(wave.BossEntry)} cannot walk to the player at {At(stand)}");
                }
                for (int a = 0; a < wave.Ambushes.Length; a++)
                {
                    var ambush = wave.Ambushes[a];
                    if (!Free(ambush.When))
                    {
                        problems.Error(file, ambush.Line, $"wave {w + 1}: ambush {a + 1}'s 'when' {At(ambush.When)} is off the walkable surface");
                        continue;
                    }
                    int region = Region(ambush.When);
                    foreach (var s in ambush.Spawns)
                    {
                        if (!Free(s.Position)) problems.Error(file, s.Line, $"wave {w + 1}: ambush {a + 1}'s {s.Kind.Name} at {At(s.Position)} stands off the walkable surface (inside a prop or outside the area)");
                        else if (Region(s.Position) != region) problems.Error(file, s.Line, $"wave {w + 1}: ambush {a + 1}'s {s.Kind.Name} at {At(s.Position)} cannot walk to the player on the path at {At(ambush.When)}");
                    }
                }
                for (int i = 0; i < wave.Waypoints.Length; i++)
                {
                    var p = wave.Waypoints[i];
                    int line = i < wave.WaypointLines.Length ? wave.WaypointLines[i] : wave.Line;
                    if (!Free(p)) problems.Error(file, line, $"wave {w + 1}: the waypoint {At(p)} is off the walkable surface");
                    else if (FirstBlocked(walkedFrom, p, Free) is { } blocked) problems.Error(file, line, $"wave {w + 1}: the walk from {At(walkedFrom)} to {At(p)} runs through a solid prop at {At(blocked)}");
                    walkedFrom = p;
                }
            }
            // A tank or a car stands where one could (not in a house), off the rail's walk (it would stop the player for good).
            foreach (var piece in level.SetPieces)
            {
                if (piece.Kind != SetPieceKind.FuelTank && piece.Kind != SetPieceKind.CarBomb) continue;
                if (!Free(piece.At)) problems.Error(file, piece.Line, $"the set piece at {At(piece.At)} stands off the walkable surface (inside a prop or outside the area)");
                var from = level.PlayerStart;
                foreach (var wave in level.Waves)
                    foreach (var p in wave.Waypoints)
                    {
                        if (DistanceToSegment(piece.At, from, p) < 2.6f) problems.Error(file, piece.Line, $"the set piece at {At(piece.At)} stands on the rail's walk from {At(from)} to {At(p)}");
                        from = p;
                    }
            }
        }
        finally
        {
            EngineObject.DestroyImmediate(root);
        }
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = new Vector2(b.X - a.X, b.Z - a.Z);
        var ap = new Vector2(p.X - a.X, p.Z - a.Z);
        float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(ap, ab * t);
    }

    // The rail walks straight from one waypoint to the next.
    private static Vector3? FirstBlocked(Vector3 from, Vector3 to, Func<Vector3, bool> free)
    {
        float length = Vector3.Distance(from, to);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / 0.25f));
        for (int i = 1; i < steps; i++)
        {
            var at = Vector3.Lerp(from, to, i / (float)steps);
            if (!free(at)) return at;
        }
        return null;
    }
}
