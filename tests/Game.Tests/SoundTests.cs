/*
 * Records the game's sound to a WAV file while a sale is made and checks that the chime can be
 * heard in it. The test drives an office playthrough, notes the moment of the sale as a sample
 * position, then reads the file back. Power compares one frequency in the half second before and
 * after that moment.
 */
using Engine;
using Engine.Audio;
using Engine.Input;

namespace Game.Tests;

/// <summary>What a player hears, recorded through the audio capture and measured in the recording.</summary>
public class SoundTests
{
    /// <summary>Mean power of one frequency over a stretch of the left channel (Goertzel).</summary>
    internal static double Power(short[] stereo, int fromFrame, int frames, double hz)
    {
        double w = 2 * Math.PI * hz / AudioCapture.SampleRate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        int end = Math.Min(fromFrame + frames, stereo.Length / 2);
        for (int f = Math.Max(0, fromFrame); f < end; f++)
        {
            double s0 = stereo[f * 2] / 32768.0 + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        // Dividing by n squared makes stretches of different length comparable: a full-scale sine
        // at hz gives about 0.25. The minimum of 1 avoids dividing by zero on an empty stretch.
        int n = Math.Max(1, end - fromFrame);
        return (s1 * s1 + s2 * s2 - c * s1 * s2) / ((double)n * n);
    }

    internal static short[] ReadWav(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // Expects a plain 44-byte header with the data size at byte 40 and nothing after the
        // samples.
        int data = BitConverter.ToInt32(bytes, 40);
        Assert.Equal(bytes.Length - 44, data);
        var samples = new short[data / 2];
        Buffer.BlockCopy(bytes, 44, samples, 0, data);
        return samples;
    }

    [Fact]
    public void ASaleIsHeardAsTheCoinChime()
    {
        var wav = Path.Combine(Path.GetTempPath(), $"overtime-sale-{Guid.NewGuid():N}.wav");
        try
        {
            int saleFrame;
            using (var play = new OfficePlaythrough())
            {
                Assert.True(AudioCapture.Start(wav));
                play.Tap(Key.Enter); // close the welcome letter
                play.Host.Step(25);
                play.Loop.ShowTransmitterResult("Red Stapler", "Jams", 12);
                play.Host.Step(25);
                // Steps times seconds per step times samples per second gives a position in sample
                // frames, not in array entries.
                saleFrame = (int)(play.Host.Frames * play.Host.FrameTime * AudioCapture.SampleRate);
                play.Tap(Key.Enter, after: 0); // the sale panel's button pays and rings
                play.Host.Step(25);
                AudioCapture.Stop();
            }
            var pcm = ReadWav(wav);
            int half = AudioCapture.SampleRate / 2;
            double before = Power(pcm, saleFrame - half, half, 1318.5);
            double after = Power(pcm, saleFrame, half, 1318.5);
            Assert.True(after > 1e-5, $"no chime heard (band power {after:g3})");
            // The ratio keeps background sound at this frequency from passing as the chime.
            Assert.True(after > 20 * before, $"the chime does not stand out: {after:g3} after vs {before:g3} before");
        }
        finally { File.Delete(wav); }
    }
}
