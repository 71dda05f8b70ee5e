/*
 * Checks the video player and its clips: timing, end events, sound, loading and bad clip files.
 * Time moves only when a test steps the headless host, at 60 steps per second, so six steps equal
 * one picture of the usual ten-picture clip and 60 steps one pass. Clips come either from textures
 * made in code, which play at once, or from JSON through VideoClip.Parse, whose pictures load
 * afterwards, so the player has to prepare before it plays.
 */
using Xunit;
using Engine.Audio;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tests.Audio;
using Engine.Video;

namespace Engine.Tests.Video;

public class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no world or clock is shared
    /// between them; Dispose ends the host afterwards.
    /// </summary>
    readonly HeadlessHost _host = new(60);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Ten textures named f0 to f9, so a test can tell by name which picture is up. At the default
    /// rate of 10 the clip lasts one second.
    /// </summary>
    static VideoClip TenFrames(float rate = 10, AudioClip? sound = null) =>
        VideoClip.FromTextures(Enumerable.Range(0, 10).Select(i => new Texture(2, 2, name: $"f{i}")).ToList(), rate, sound, "ten");

    VideoPlayer Player(VideoClip clip, bool loop = false)
    {
        var p = new SceneObject("screen").AddComponent<VideoPlayer>();
        p.Clip = clip;
        p.Loop = loop;
        return p;
    }

    [Fact]
    public void Frames_follow_the_time_and_speed()
    {
        var p = Player(TenFrames());
        p.Play();
        Assert.True(p.IsPrepared); // frames made in code need no loading
        Assert.Equal("f0", p.CurrentTexture!.Name);
        // Six steps are 0.1 s, the very start of picture 1. With 27 more the time is 0.55 s,
        // picture 5. Six steps at double speed add 0.2 s, and 0.75 s is picture 7.
        _host.Step(6);
        Assert.Equal(1, p.Frame);
        _host.Step(27); // 0.55 s
        Assert.Equal(5, p.Frame);
        Assert.Equal("f5", p.CurrentFrame!.Texture.Name);
        p.PlaybackSpeed = 2;
        _host.Step(6);
        Assert.Equal(7, p.Frame);
        p.Frame = 2;
        // Setting the picture moves the clock to that picture's start, 2 / 10 s.
        Assert.Equal(0.2, p.Time, 6);
    }

    /// <summary>
    /// One pass takes 60 steps, so 59 raise nothing and 60 raise one event. In 150 steps a loop
    /// completes two passes and is halfway through the third, while a clip that does not loop ends
    /// once and stays ended.
    /// </summary>
    [Theory]
    [InlineData(false, 150, 1)]
    [InlineData(true, 150, 2)]
    [InlineData(true, 60, 1)]
    [InlineData(true, 59, 0)]
    public void The_end_event_is_raised_once_per_pass(bool loop, int frames, int expected)
    {
        var p = Player(TenFrames(), loop);
        int ends = 0;
        p.EndReached += _ => ends++;
        p.Play();
        _host.Step(frames);
        Assert.Equal(expected, ends);
        Assert.Equal(loop, p.IsPlaying);
        if (!loop)
        {
            Assert.True(p.IsAtEnd);
            Assert.Equal(9, p.Frame); // the last frame stays up
            Assert.NotNull(p.CurrentFrame);
        }
    }

    [Fact]
    public void A_pass_ends_on_the_frame_its_time_reaches_the_length()
    {
        var p = Player(TenFrames());
        int endedOn = -1;
        // Starts from -1 so that a missing event cannot pass, and overwrites its value so that a
        // second one would show.
        p.EndReached += _ => endedOn = (int)_host.World.Time.FrameCount;
        _host.Step();
        p.Play();
        long start = _host.World.Time.FrameCount;
        // Ten steps more than the pass needs, so an event that came late would still be recorded
        // and fail the comparison.
        _host.Step(70);
        Assert.Equal(start + 60, endedOn);
    }

    [Fact]
    public void Pause_holds_the_picture_stop_clears_it_and_play_after_the_end_starts_over()
    {
        var p = Player(TenFrames());
        p.Play();
        _host.Step(30);
        p.Pause();
        // A full second passes while paused, enough to reach the end if the clock still ran; the
        // picture must stay at 5, reached after 0.5 s.
        _host.Step(60);
        Assert.True(p.IsPaused);
        Assert.Equal(5, p.Frame);
        Assert.Contains(p, _host.World.Video.Showing);
        p.Play();
        _host.Step(30);
        Assert.True(p.IsAtEnd);
        p.Play();
        // Read without a step in between: Play at the end rewinds at once instead of on the next
        // frame.
        Assert.Equal(0, p.Frame);
        Assert.True(p.IsPlaying);
        p.Stop();
        Assert.Null(p.CurrentFrame);
        Assert.DoesNotContain(p, _host.World.Video.Showing);
    }

    [Fact]
    public void The_sound_plays_pauses_and_seeks_with_the_picture()
    {
        var p = Player(TenFrames(sound: Wav.Clip(1, name: "hum")));
        p.Play();
        // The test adds no AudioSource itself; the player puts one on its own object when the clip
        // has sound.
        var src = p.SoundOutput!;
        Assert.Same(src, p.GetComponent<AudioSource>());
        Assert.True(src.IsPlaying);
        _host.Step(30);
        p.Pause();
        Assert.True(src.IsPaused);
        // Seeking while paused must move the sound straight away, or picture and sound would be
        // 0.3 s apart when play resumes.
        p.Time = 0.8;
        Assert.Equal(0.8, src.Position, 6);
        p.Play();
        _host.Step(6);
        Assert.Equal(p.Time, src.Position, 6);
        p.Stop();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_looping_video_restarts_its_sound_each_pass()
    {
        var p = Player(TenFrames(sound: Wav.Clip(1)), loop: true);
        p.Play();
        // 1.1 s of play is 0.1 s into the second pass, so the source agrees with the clock only if
        // it was started again at the wrap.
        _host.Step(66);
        Assert.True(p.SoundOutput!.IsPlaying);
        Assert.Equal(p.Time, p.SoundOutput.Position, 4);
    }

    [Fact]
    public void A_clip_file_loads_its_frames_from_a_folder_while_preparing_and_plays_when_ready()
    {
        var loaded = new List<string>();
        // The three loaders stand for pictures, folder listing and sound. The listing returns
        // names from f19 down to f00, so the clip must sort them itself; two digits make name
        // order equal number order.
        var assets = new VideoAssetSource(
            a => { loaded.Add(a); return new Texture(4, 4, name: a); },
            folder => Enumerable.Range(0, 20).Select(i => $"{folder}/f{19 - i:00}.png").ToList(),
            s => Wav.Clip(2, name: s));
        var clip = VideoClip.Parse("""{ "frameRate": 20, "folder": "static", "sound": "hum.ogg" }""", "Assets/Video/noise.video.json", assets);
        // Names in the file are resolved against the folder the clip file lies in.
        Assert.Equal("Assets/Video/static", clip.FolderAddress);
        Assert.Equal("Assets/Video/hum.ogg", clip.SoundAddress);

        var p = Player(clip);
        int prepared = 0;
        p.Prepared += _ => prepared++;
        // Play before the pictures are there is remembered: IsPlaying stays false until
        // preparation is done and then turns true without a second call.
        p.Play();
        Assert.False(p.IsPrepared);
        Assert.False(p.IsPlaying);
        _host.StepUntil(() => p.IsPrepared, 20);
        Assert.Equal(1, prepared);
        Assert.True(p.IsPlaying);
        Assert.Equal(20, p.FrameCount);
        Assert.Equal(1.0, p.Length, 6);
        Assert.Equal("Assets/Video/static/f00.png", clip.Frames[0].Texture.Name); // sorted by name
        Assert.Equal(20, loaded.Count);
        Assert.Equal("Assets/Video/hum.ogg", clip.Sound!.Name);
    }

    [Fact]
    public void A_clip_file_loaded_through_the_catalogue_loads_its_frames_and_gives_them_back_with_the_clip()
    {
        using var root = new Engine.Tests.Assets.TempRoot();
        var px = new Color32[4];
        for (int i = 0; i < 3; i++) root.WriteBytes($"Assets/Video/static/f{i}.png", Engine.Raylib.PngWriter.Encode(px, 2, 2));
        root.Write("Assets/Video/static.video.json", """{ "frameRate": 12, "folder": "static" }""");
        var catalog = new Engine.Assets.AssetCatalog(root.Path);
        _host.World.Assets = catalog;

        var handle = catalog.Load<VideoClip>("Assets/Video/static.video.json");
        var p = Player(handle.Asset);
        p.Play();
        _host.StepUntil(() => p.IsPrepared, 20);
        Assert.True(p.IsPlaying);
        Assert.Equal(3, p.FrameCount);
        // Loading the clip holds one acquisition of each picture's texture, which releasing the
        // clip must give back.
        Assert.Equal(1, catalog.AcquireCount<Texture>("Assets/Video/static/f0.png"));

        // The player stops before the handle is released, so it no longer shows a picture when the
        // textures go. Afterwards the cache must be empty, the clip included.
        p.Stop();
        handle.Release();
        Assert.Equal(0, catalog.AcquireCount<Texture>("Assets/Video/static/f0.png"));
        Assert.Equal(0, catalog.CachedCount);
    }

    [Fact]
    public void A_sheet_is_cut_left_to_right_from_the_top_row()
    {
        var sheet = new Texture(40, 20, name: "sheet");
        // A 40 by 20 sheet in 4 by 2 gives cells of 10 by 10, of which seven are used. Regions
        // count y downwards from the top: picture 6 is column 2 of row 1, at (20, 10).
        var clip = VideoClip.Parse("""{ "frameRate": 8, "sheet": "Assets/Video/s.png", "columns": 4, "rows": 2, "frameCount": 7 }""",
            "Assets/Video/s.video.json", new VideoAssetSource(_ => sheet));
        _host.Run(clip.LoadAsync(TestContext.Current.CancellationToken));
        Assert.Equal(7, clip.Frames.Count);
        Assert.Equal(new RectF(0, 0, 10, 10), clip.Frames[0].Region);
        Assert.Equal(new RectF(30, 0, 10, 10), clip.Frames[3].Region);
        Assert.Equal(new RectF(20, 10, 10, 10), clip.Frames[6].Region);
        Assert.All(clip.Frames, f => Assert.Same(sheet, f.Texture));
    }

    /// <summary>
    /// Covers a missing or zero rate, no source or two, an empty list, five pictures for a 2 by 2
    /// grid, rows without columns, and text that is not JSON. Parse itself must throw, before any
    /// picture is loaded, and its message has to name both the file and the problem.
    /// </summary>
    [Theory]
    [InlineData("""{ "folder": "a" }""", "frameRate")]
    [InlineData("""{ "frameRate": 0, "folder": "a" }""", "frameRate")]
    [InlineData("""{ "frameRate": 10 }""", "exactly one of")]
    [InlineData("""{ "frameRate": 10, "folder": "a", "sheet": "b.png" }""", "exactly one of")]
    [InlineData("""{ "frameRate": 10, "frames": [] }""", "non-empty list")]
    [InlineData("""{ "frameRate": 10, "sheet": "b.png", "columns": 2, "rows": 2, "frameCount": 5 }""", "do not fit")]
    [InlineData("""{ "frameRate": 10, "sheet": "b.png", "rows": 2 }""", "\"columns\"")]
    [InlineData("nope", "not valid JSON")]
    public void A_bad_clip_file_fails_naming_the_address(string json, string problem)
    {
        var e = Assert.Throws<InvalidDataException>(() =>
            VideoClip.Parse(json, "Assets/Video/bad.video.json", new VideoAssetSource(_ => new Texture(1, 1), _ => [])));
        Assert.Contains("'Assets/Video/bad.video.json'", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_frame_that_fails_to_load_fails_the_prepare_with_a_logged_error()
    {
        // The first picture loads and the second throws, so one failure is enough to fail the
        // whole clip.
        var clip = VideoClip.Parse("""{ "frameRate": 10, "frames": ["a.png", "b.png"] }""", "Assets/Video/broken.video.json",
            new VideoAssetSource(a => a.EndsWith("b.png") ? throw new FileNotFoundException("missing b.png") : new Texture(1, 1)));
        var p = Player(clip);
        Exception? failure = null;
        p.PrepareFailed += (_, e) => failure = e;
        // Capturing starts before Play so that the error logged during preparation is caught. The
        // exception must not escape from Play or Step; it arrives through PrepareFailed and the
        // log.
        using var log = new LogCapture();
        p.Play();
        _host.Step(5);
        Assert.False(p.IsPrepared);
        Assert.False(p.IsPlaying);
        Assert.NotNull(failure);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Assets/Video/broken.video.json") && l.Message.Contains("missing b.png"));
    }
}
