using LastWaypoint.Engine;
using LastWaypoint.Engine.Backends.Raylib;
using LastWaypoint.Platform.Settings;

namespace LastWaypoint.App;

/// <summary>The host could not be started (no display, for example); the App reports it and exits 2.</summary>
public sealed class HostUnavailableException(string message) : Exception(message);

/// <summary>Picks the host and wires what only the window has: the interface painter.</summary>
internal static class Hosts
{
    public static GameHost Create(CommandLine cl, HostOptions options, InputScript? script = null)
        => cl.Headless ? CreateHeadless(cl, options, script) : CreateWindow(cl, options, script);

    private static HeadlessHost CreateHeadless(CommandLine cl, HostOptions options, InputScript? script)
    {
        var headless = new HeadlessHost(options);
        if (script is not null) headless.AddInputSource(new InputScriptPlayer(script));
        // No device: the mix is made only to be written, on the simulated clock.
        if (cl.AudioOutPath is string path) AudioSystem.Of(headless.Runtime).UseBackend(new AudioMixer(OpenAudioFile(path)));
        return headless;
    }

    private static WindowHost CreateWindow(CommandLine cl, HostOptions options, InputScript? script)
    {
        WindowHost window;
        try
        {
            window = new WindowHost(options);
        }
        catch (DisplayUnavailableException e)
        {
            throw new HostUnavailableException(e.Message + " (use --headless to run without a window)");
        }
        if (script is not null) window.AddInputSource(new InputScriptPlayer(script));
        if (cl.RecordPath is string record)
        {
            try
            {
                window.RecordInput(InputRecorder.Create(record));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                window.Dispose();
                throw new HostUnavailableException($"the recording '{record}' cannot be written: {e.Message}");
            }
        }
        // Opened now, so a file that cannot be written stops the run before the window opens.
        WavFileOutput? audioFile = null;
        if (cl.AudioOutPath is string audioPath)
        {
            try
            {
                audioFile = OpenAudioFile(audioPath);
            }
            catch (HostUnavailableException)
            {
                window.Dispose();
                throw;
            }
        }
        WireDevices(window, audioFile);
        return window;
    }

    /// <summary>What a window has once it is open: the interface painter, the renderer's facts, the sound device.</summary>
    private static void WireDevices(WindowHost window, WavFileOutput? audioFile)
    {
        RaylibUiPainter? painter = null;
        window.WindowOpened += () =>
        {
            UiSystem.Painter = painter = new RaylibUiPainter();
            PlayerSettings.RendererKnown();
            // Without a sound device this falls back to silence with one warning (or to the file alone).
            var outputs = new List<IAudioOutput>();
            if (RaylibAudioDevice.Open() is { } device) outputs.Add(device);
            if (audioFile is not null) outputs.Add(audioFile);
            AudioSystem.Of(window.Runtime).UseBackend(outputs.Count > 0 ? new AudioMixer([.. outputs]) : new SilentAudioBackend());
        };
        window.WindowClosing += () =>
        {
            AudioSystem.Of(window.Runtime).UseBackend(new SilentAudioBackend());
            UiSystem.Painter = null;
            painter?.Dispose();
        };
    }

    private static WavFileOutput OpenAudioFile(string path)
    {
        try
        {
            return new WavFileOutput(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostUnavailableException($"the sound file '{path}' cannot be written: {e.Message}");
        }
    }
}
