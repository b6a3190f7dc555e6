/*
 * Has the App write its mix to a WAV file and measures the samples instead of listening. Read
 * checks the header and splits the two channels, and Rms gives the loudness of a stretch of one
 * channel; the tests build on these to find a shot's onset, a silent half second or two channels
 * that are too alike. Paths that cannot be written are tested by exit code and error text alone.
 */
using System.Buffers.Binary;
using static LastWaypoint.App.Tests.AppProcess;

namespace LastWaypoint.App.Tests;

/// <summary>The mix as a player hears it, written with --audio-out and read back as samples.</summary>
public sealed class SoundRunTests
{
    private const int Rate = 48000;

    /// <summary>The left and right samples of a 48 kHz 16-bit stereo file, checked to be one.</summary>
    private static (short[] Left, short[] Right) Read(string path)
    {
        // The offsets are those of the plain 44-byte WAV header: format at 20 (1 is PCM), channels
        // at 22, rate at 24, bits at 34, data size at 40.
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(Rate, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        int data = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        // The samples must run to the end of the file; a size left unfilled or a further chunk
        // after them fails here.
        Assert.Equal(b.Length - 44, data);
        // A frame is 4 bytes, left then right at 2 bytes each, which is why the right sample is
        // read from 46.
        int frames = data / 4;
        var l = new short[frames];
        var r = new short[frames];
        for (int i = 0; i < frames; i++)
        {
            l[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 4 * i));
            r[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(46 + 4 * i));
        }
        return (l, r);
    }

    /// <summary>
    /// Loudness from one second to another, as a share of full scale: a steady level of 3277 gives
    /// 0.1. The end is cut to the file's length, and a stretch with no samples gives 0 instead of
    /// dividing by zero.
    /// </summary>
    private static double Rms(short[] s, double from, double to)
    {
        int a = (int)(from * Rate), z = Math.Min(s.Length, (int)(to * Rate));
        double sum = 0;
        for (int i = a; i < z; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / Math.Max(1, z - a)) / 32768;
    }

    [Theory]
    [InlineData("no/such/folder/mix.wav")]
    [InlineData("")]
    public void A_sound_file_that_cannot_be_written_is_refused_at_start(string relative)
    {
        string root = AppProcess.NewDataDir();
        // "" names the folder itself.
        string path = relative.Length == 0 ? root : Path.Combine(root, relative);
        var r = AppProcess.Run(["--headless", "--quit-after", "2", "--data-dir", Path.Combine(root, "d"), "--audio-out", path]);
        // The run is refused with code 2, and the missing folders on the path are not created.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("sound file", r.StdErr);
        Assert.False(Directory.Exists(Path.Combine(root, "no")));
    }

    [Fact]
    public void A_seeded_scripted_fight_writes_the_same_mix_every_time_and_its_shot_is_heard_at_once()
    {
        // Must agree with the time of the button press in the script below.
        const double shotAt = 6.0;
        string a = AppProcess.NewDataDir(), b = AppProcess.NewDataDir();
        foreach (var dir in new[] { a, b })
        {
            string script = Script(dir, """{"t":1,"look":[-30,-4]}""", """{"t":6,"button":"left"}""", """{"t":8,"quit":true}""");
            var r = AppProcess.Run(["--headless", "--scene", "GamePlay", "--seed", "4", "--input", script, "--data-dir", dir, "--audio-out", Path.Combine(dir, "mix.wav")]);
            Assert.Equal(0, r.ExitCode);
        }
        var bytes = File.ReadAllBytes(Path.Combine(a, "mix.wav"));
        // Compared byte by byte, so a single differing sample fails.
        Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(b, "mix.wav"))), "two runs of one seed and script wrote different mixes");

        var (left, right) = Read(Path.Combine(a, "mix.wav"));
        // The script quits at 8 s, which is 384000 frames; a tenth of a second either way is
        // allowed.
        Assert.InRange(left.Length, 7.9 * Rate, 8.1 * Rate);
        // The shot: the first millisecond that is four times as loud as the tenth of a second before it.
        int onset = -1;
        const int ms = Rate / 1000;
        // Looks from 5.95 s to 6.3 s in steps of 48 frames and stops at the first hit, so onset is
        // the start of the shot and not its loudest part.
        for (int i = (int)((shotAt - 0.05) * Rate); i < (int)((shotAt + 0.3) * Rate) && onset < 0; i += ms)
        {
            double now = Rms(left, i / (double)Rate, (i + ms) / (double)Rate), behind = Rms(left, (i - 100 * ms) / (double)Rate, i / (double)Rate);
            // The floor of 0.05 keeps a faint noise after near silence from passing as the shot on
            // the ratio alone.
            if (now > 0.05 && now > 4 * behind) onset = i;
        }
        Assert.True(onset > 0, "no shot heard");
        double late = onset / (double)Rate - shotAt;
        // The sound may begin up to one 60 Hz frame and 2 ms before the scripted time, about 19
        // ms, or up to 50 ms after it.
        Assert.InRange(late, -1.0 / 60 - 0.002, 0.05);
        // The limiter holds: nothing reaches past −1 dBFS.
        int peak = 0;
        // Widened to int first, because Math.Abs on a short throws for -32768.
        for (int i = 0; i < left.Length; i++) peak = Math.Max(peak, Math.Max(Math.Abs((int)left[i]), Math.Abs((int)right[i])));
        // −1 dB is a factor of 0.891, so the highest sample allowed is 29203.
        Assert.True(peak <= 32767 * Math.Pow(10, -1 / 20.0), $"peak {20 * Math.Log10(peak / 32768.0):0.00} dBFS");
    }

    [Fact]
    public void The_cutscene_has_its_cue_and_the_street_around_it()
    {
        string dir = AppProcess.NewDataDir();
        string mix = Path.Combine(dir, "mix.wav");
        var r = AppProcess.Run(["--headless", "--scene", "CutScene", "--seed", "2", "--quit-after", "7", "--data-dir", dir, "--audio-out", mix]);
        Assert.Equal(0, r.ExitCode);
        var (left, right) = Read(mix);
        // Eleven windows of half a second, the last from 6.0 to 6.5 s; each must pass 0.002, about
        // 66 steps of a 16-bit sample.
        for (double t = 1; t < 6.5; t += 0.5)
            Assert.True(Rms(left, t, t + 0.5) > 0.002, $"silent at {t:0.0} s (rms {Rms(left, t, t + 0.5):0.00000})");
        // The air is wide: the two sides are not one.
        int differ = 0;
        // Every 97th frame is enough for a count. The first second is left out, and a difference
        // of 30 or less counts as equal.
        for (int i = Rate; i < left.Length; i += 97) if (Math.Abs(left[i] - right[i]) > 30) differ++;
        // For a mix of 7 s this asks for more than 865 differing frames out of some 2970 looked
        // at.
        Assert.True(differ > left.Length / 97 / 4, "left and right are the same");
    }
}
