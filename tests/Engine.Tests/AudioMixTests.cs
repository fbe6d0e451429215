/*
 * Checks the mixed sound itself by recording it to a WAV file and measuring the samples. Record
 * builds a scene with a listener and one looping source, captures 30 frames and returns the path
 * of a temporary file that the caller must delete; Rms then measures the loudness of one channel.
 * A last test covers a capture that cannot start.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Hosts;

namespace Engine.Tests;

public class AudioMixTests
{
    /// <summary>
    /// 440 Hz over one second is a whole number of cycles, so the looped tone has no jump at its
    /// seam.
    /// </summary>
    private static AudioClip Tone(float hz, float seconds)
    {
        var s = new float[(int)(seconds * 44100)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.5f * MathF.Sin(MathF.Tau * hz * i / 44100f);
        return AudioClip.Create("tone", s);
    }

    /// <summary>
    /// Assumes a 44-byte header followed by 16-bit stereo, left sample first: frames are 4 bytes
    /// apart and channel 1 starts at byte 46. A file without samples gives 0, since the divisor is
    /// at least 1.
    /// </summary>
    private static double Rms(string wav, int channel)
    {
        var b = File.ReadAllBytes(wav);
        double sum = 0;
        int n = 0;
        for (int i = 44 + channel * 2; i + 1 < b.Length; i += 4, n++)
        {
            double v = BitConverter.ToInt16(b, i) / 32768.0;
            sum += v * v;
        }
        return Math.Sqrt(sum / Math.Max(1, n));
    }

    /// <summary>Records a looping 3D tone at a distance and side from the listener.</summary>
    private static string Record(Vector3 sourceAt, bool paused = false)
    {
        var wav = Path.Combine(Path.GetTempPath(), $"mix-{Guid.NewGuid():N}.wav");
        using var host = new HeadlessHost();
        SceneManager.Register("MixTest", () =>
        {
            new SceneObject("Ears").AddComponent<AudioListener>();
            var src = new SceneObject("Tone");
            src.Transform.Position = sourceAt;
            src.AddComponent<AudioSource>(a => { a.Clip = Tone(440, 1f); a.Loop = true; a.SpatialBlend = 1f; a.MinDistance = 1f; a.MaxDistance = 40f; });
        });
        host.LoadScene("MixTest");
        // Static, so it is set for every recording, unpaused ones included; otherwise a paused run
        // would silence the next.
        AudioListener.Pause = paused;
        Assert.True(AudioCapture.Start(wav));
        host.Step(30);
        // Ends the recording before the path is returned, because the caller reads the file
        // straight away.
        AudioCapture.Stop();
        return wav;
    }

    [Fact]
    public void ANearSourceIsLouderThanAFarOneAndPansToItsSide()
    {
        var near = Record(new Vector3(2, 0, 0));
        var far = Record(new Vector3(20, 0, 0));
        var paused = Record(new Vector3(2, 0, 0), paused: true);
        try
        {
            double nearRight = Rms(near, 1), nearLeft = Rms(near, 0), farRight = Rms(far, 1);
            Assert.True(nearRight > 3 * farRight, $"near {nearRight:g3} vs far {farRight:g3}");
            Assert.True(nearRight > 2 * nearLeft, $"a source on the right is heard on the right: L {nearLeft:g3} R {nearRight:g3}");
            // Half a second is 0.5 * 44100 * 4 = 88200 bytes of samples, allowed to vary by 5
            // percent.
            Assert.Equal(0, Rms(paused, 1), 6);
            // the recording lasts as long as the frames stepped: 30 frames of the host's frame time
            Assert.InRange(new FileInfo(near).Length - 44, 30 / 60.0 * 44100 * 4 * 0.95, 30 / 60.0 * 44100 * 4 * 1.05);
        }
        finally { File.Delete(near); File.Delete(far); File.Delete(paused); }
    }

    [Fact]
    public void ACaptureThatCannotBeOpenedSaysSoAndLeavesNothingRunning()
    {
        var inside = Path.Combine(Path.GetTempPath(), $"mix-{Guid.NewGuid():N}.txt");
        File.WriteAllText(inside, "x");
        try
        {
            // The path treats an existing file as a folder, so it cannot be opened.
            Assert.False(AudioCapture.Start(Path.Combine(inside, "out.wav")));
            Assert.False(AudioCapture.Active);
        }
        finally { File.Delete(inside); }
    }
}
