/*
 * Tests synthesised sound from note names and sample buffers through to WAV files and the named
 * sound library. SoundSynth's building blocks work on plain float arrays, and ToClip turns an
 * array into the AudioClip that WavFile and SoundLibrary handle. The log and the library are
 * static and outlive a single test, so sinks are removed in a finally block and sounds are
 * registered under names starting with "test/".
 */
using Pebblix.Engine.Audio;
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;

namespace Pebblix.Engine.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Pitches follow equal temperament around A4 = 440 Hz: C4 lies nine semitones lower, and 440 *
    /// 2^(-9/12) = 261.63. A name that isn't a note gives 440 instead of an error.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("A5", 880f)]
    [InlineData("C4", 261.63f)]
    [InlineData("F#4", 369.99f)]
    [InlineData("Bb3", 233.08f)]
    [InlineData("nonsense", 440f)]
    public void NoteNames(string name, float hz) => Assert.Equal(hz, SoundSynth.Note(name), 1);

    [Fact]
    public void BuildingBlocksKeepLengthsAndStayInRange()
    {
        var tone = SoundSynth.Tone(440, 0.5f, Waveform.Square, 0.8f);
        Assert.Equal(22050, tone.Length);
        var env = SoundSynth.Envelope((float[])tone.Clone(), 0.01f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env[0]);
        Assert.True(MathF.Abs(env[^1]) < 0.01f);
        // The middle of the tone is at 0.25 s, past the 0.11 s of attack and decay and before the
        // 0.2 s release begins at 0.3 s, so the 0.8 tone is held at half level, 0.4.
        Assert.True(MathF.Abs(env[tone.Length / 2]) <= 0.8f * 0.5f + 1e-4f);

        var echo = SoundSynth.Echo(SoundSynth.Tone(300, 0.1f), 0.2f, 0.5f, 2);
        // Each repeat lengthens the buffer by one delay. At 44100 Hz the tone is 4410 samples and
        // the 0.2 s delay 8820, so two repeats give 22050.
        Assert.Equal(4410 + 2 * 8820, echo.Length);
        var wet = SoundSynth.Reverb(SoundSynth.Noise(0.2f), 0.5f, 0.4f);
        Assert.True(wet.Length > 8820);
        Assert.All(wet, v => Assert.True(float.IsFinite(v)));

        var mix = SoundSynth.Mix(SoundSynth.Tone(200, 0.1f), SoundSynth.Tone(300, 0.3f));
        // The longer input decides the length: 0.3 s is 13230 samples.
        Assert.Equal(13230, mix.Length);
        // A gain of 10 takes the tone far past full scale, yet the finished clip must stay within
        // -1 to 1.
        var clip = SoundSynth.ToClip("loud", SoundSynth.Gain(SoundSynth.Tone(100, 0.1f), 10f));
        Assert.All(clip.Samples, v => Assert.InRange(v, -1f, 1f));
        Assert.Equal(0.1f, clip.Length, 3);
        Assert.Empty(SoundSynth.Tone(440, -1f));
    }

    [Fact]
    public void WavRoundTripAndDamagedFiles()
    {
        var clip = SoundSynth.ToClip("sweep", SoundSynth.Sweep(200, 800, 0.05f));
        var back = WavFile.Read(WavFile.Write(clip), "sweep");
        Assert.Equal(clip.SampleCount, back.SampleCount);
        Assert.Equal(clip.SampleRate, back.SampleRate);
        for (int i = 0; i < clip.SampleCount; i += 97) Assert.Equal(clip.Samples[i], back.Samples[i], 3);

        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var path = Path.Combine(Path.GetTempPath(), $"pebblix-bad-{Guid.NewGuid():N}.wav");
            // Five bytes can't hold a RIFF header, so TryRead has to return null and log the
            // reason rather than throw.
            File.WriteAllBytes(path, new byte[] { 1, 2, 3, 4, 5 });
            Assert.Null(WavFile.TryRead(path));
            Assert.Contains(log.Messages, m => m.Contains("could not be read") && m.Contains("not a RIFF WAVE"));
            File.Delete(path);
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void LibraryMakesOnceReportsMissingOnceAndServesContent()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            int made = 0;
            SoundLibrary.Register("test/blip", () => { made++; return SoundSynth.ToClip("blip", SoundSynth.Tone(600, 0.05f)); });
            Assert.Same(SoundLibrary.Get("test/blip"), SoundLibrary.Get("test/blip"));
            Assert.Equal(1, made);
            Assert.Same(SoundLibrary.Get("test/blip"), Assets.Load<AudioClip>("test/blip"));

            Assert.Null(SoundLibrary.Get("test/none"));
            Assert.Null(SoundLibrary.Get("test/none"));
            Assert.Equal(1, log.Count("No sound named 'test/none'"));

            SoundLibrary.Register("test/broken", () => throw new InvalidOperationException("boom"));
            // An exception in the factory is turned into null plus a log line carrying its
            // message.
            Assert.Null(SoundLibrary.Get("test/broken"));
            Assert.Contains(log.Messages, m => m.Contains("Sound 'test/broken' could not be made: boom"));
            Assert.Throws<ContentException>(() => Assets.Load<AudioClip>("sounds/test/none-at-all"));
        }
        finally { Log.RemoveSink(log); }
    }
    [Fact]
    public void ClipsMadeInTheBackgroundAreTheOnesEveryCallerGets()
    {
        using var release = new ManualResetEventSlim();
        int made = 0;
        SoundLibrary.Register("test/slow", () =>
        {
            // Holds the factory until the test has looked at the unfinished state; the time limit
            // keeps a failed test from blocking this thread for good.
            release.Wait(TimeSpan.FromSeconds(10));
            Interlocked.Increment(ref made);
            return SoundSynth.ToClip("slow", SoundSynth.Tone(300, 0.05f));
        });
        SoundLibrary.MakeAllInBackground("test/slow");

        // Not made yet: asking without making says so and leaves it to the background.
        Assert.True(SoundLibrary.MakingInBackground);
        Assert.False(SoundLibrary.TryGetMade("test/slow", out _));
        release.Set();
        Assert.True(SpinWait.SpinUntil(() => !SoundLibrary.MakingInBackground, TimeSpan.FromSeconds(10)));
        Assert.True(SoundLibrary.TryGetMade("test/slow", out var clip));
        // Get must hand out the background clip; making a second one would also raise the count to
        // 2.
        Assert.Same(clip, SoundLibrary.Get("test/slow"));
        Assert.Equal(1, made);
    }
}
