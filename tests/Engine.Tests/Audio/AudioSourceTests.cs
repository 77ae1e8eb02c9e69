/*
 * Sound clips and their playback are tested without real audio: FakeOgg makes streams that hold
 * just enough headers for a length to be read. The tests play such clips on a source in the test
 * engine, advance the time and check when playback ends.
 */
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly TestEngine _t = new();

    public AudioSourceTests() => _t.Frames(1);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The sample count follows from the length: 1.5 s at 22050 Hz is 33075 samples.
    /// </summary>
    private static AudioClip Clip(double seconds) => AudioClip.FromOgg("AU_Test", FakeOgg.Make(22050, (long)(22050 * seconds)))!;

    [Fact]
    public void Clip_ReadsLengthFromTheStream()
    {
        var clip = AudioClip.FromOgg("AU_Button", FakeOgg.Make(44100, 66150, channels: 2))!;
        // 66150 samples at 44100 Hz last 1.5 s.
        Assert.Equal(1.5f, clip.Length, 4);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(44100, clip.Frequency);
    }

    /// <summary>
    /// The first row is too short for a page header; the second has the page mark but only zeros
    /// after it.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void BrokenBytes_GiveNoClip(byte[] data) => Assert.Null(AudioClip.FromOgg("broken", data));

    [Fact]
    public void SilentSource_PlaysForTheClipsLength_ThenStops()
    {
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = Clip(1.5);
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.True(source.IsPlaying);
        _t.Advance(1.0);
        Assert.True(source.IsPlaying);
        Assert.Equal(1.0f, source.Time, 1);
        // The total is now 1.6 s, just past the clip's 1.5 s.
        _t.Advance(0.6);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void LoopingSource_KeepsPlaying_UntilStopped()
    {
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = Clip(0.5);
        source.Loop = true;
        source.Volume = 3f;
        source.Play();
        _t.Advance(2.2);
        Assert.True(source.IsPlaying);
        // After 2.2 s the 0.5 s clip is in its fifth pass, and Time gives the place within the
        // pass, not the total. The volume of 3 set above reads back as 1, its upper limit.
        Assert.InRange(source.Time, 0f, 0.5f);
        Assert.Equal(1f, source.Volume);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void SilentPlayback_RunsOnRealTime_AndStopsWhenDisabled()
    {
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = Clip(1);
        source.Play();
        // With game time frozen the clip still ends after its one second.
        Time.TimeScale = 0;
        _t.Advance(1.2);
        Assert.False(source.IsPlaying);

        source.Play();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // The object is made active again below, so the missing clip is the one reason left for
        // Play to do nothing.
        source.Clip = null;
        source.SceneObject.SetActive(true);
        source.Play();
        Assert.False(source.IsPlaying);
    }
}
