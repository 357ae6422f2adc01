/*
 * Checks how resource paths turn into assets, nulls, warnings or errors by running the loader over
 * files written to disk. xUnit builds a new instance for each test, so each gets its own content
 * folder and log capture, which Dispose releases. A test writes files, loads them by path, then
 * compares the assets and often the captured log. Misses must be silent, refused paths must warn,
 * and undecodable files must log an error and load as null.
 */
using System.Runtime.CompilerServices;

namespace Wordvale.Engine.Tests.Resources;

[Collection(EngineLogCollection.Name)]
public sealed class ResourceLoaderTests : IDisposable
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    private readonly LogCapture _log = new();
    private readonly ContentFolder _content = new();

    public void Dispose()
    {
        _content.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// The byte order mark is dropped from Text but kept in Bytes, whose first byte is therefore
    /// 0xEF. The second load must give the same object, not an equal copy.
    /// </summary>
    [Fact]
    public void Loads_text_by_exact_extension_less_path()
    {
        _content.Write("00. DataInfo/WordvaleText.txt", "\uFEFFhello");

        var text = _content.Resources.Load<TextAsset>("00. DataInfo/WordvaleText");

        Assert.NotNull(text);
        Assert.Equal("hello", text.Text);
        Assert.Equal(0xEF, text.Bytes[0]);
        Assert.Equal("WordvaleText", text.Name);
        Assert.Equal("00. DataInfo/WordvaleText", text.ResourcePath);
        Assert.Same(text, _content.Resources.Load<TextAsset>("00. DataInfo/WordvaleText"));
    }

    /// <summary>
    /// The paths differ from the real one by case, an extension, a prefix, a missing file name or a
    /// doubled slash, or are empty. Where the file system ignores case, the first two pass only if
    /// the loader compares names itself.
    /// </summary>
    [Theory]
    [InlineData("00. datainfo/WordvaleText")]
    [InlineData("00. DataInfo/wordvaleText")]
    [InlineData("00. DataInfo/WordvaleText.txt")]
    [InlineData("00. DataInfo/Wordvale")]
    [InlineData("00. DataInfo")]
    [InlineData("")]
    [InlineData("00. DataInfo//WordvaleText")]
    public void Near_misses_are_missing_quietly(string path)
    {
        _content.Write("00. DataInfo/WordvaleText.txt", "hello");

        Assert.Null(_content.Resources.Load(path));
        Assert.Empty(_log.Sink.Entries);
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("a/../../outside")]
    [InlineData("/etc/hostname")]
    [InlineData("..\\outside")]
    [InlineData("C:/outside")]
    [InlineData("./x")]
    [InlineData("x*")]
    public void Paths_that_could_leave_the_content_root_are_refused_with_a_warning(string path)
    {
        // A real file waits just outside the root, so a loader that followed '../outside' would
        // return it instead of missing by luck.
        File.WriteAllText(Path.Combine(_content.Root, "..", "outside.txt"), "secret");
        try
        {
            Assert.Null(_content.Resources.Load<TextAsset>(path));
            Assert.Empty(_content.Resources.LoadAll<TextAsset>(path));
            Assert.Contains(_log.Warnings, w => w.Contains($"'{path}' refused", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(Path.Combine(_content.Root, "..", "outside.txt"));
        }
    }

    /// <summary>
    /// Three files share one path and the type argument decides between them. An untyped load gives
    /// the template here, sprite and texture both come from the png, and a type with no matching
    /// file gives null.
    /// </summary>
    [Fact]
    public void The_requested_type_picks_among_files_of_one_name()
    {
        _content.Write("04. Item/Item.png", ContentFolder.Png(2, 2, (_, _) => Red))
            .Write("04. Item/Item.template", """{ "name": "Item" }""")
            .Write("04. Item/Item.txt", "notes");
        var resources = _content.Resources;

        Assert.IsType<Template>(resources.Load("04. Item/Item"));
        Assert.Equal("notes", resources.Load<TextAsset>("04. Item/Item")!.Text);
        var sprite = resources.Load<Sprite>("04. Item/Item");
        Assert.NotNull(sprite);
        Assert.Same(sprite.Texture, resources.Load<Texture>("04. Item/Item"));
        Assert.Null(resources.Load<AudioClip>("04. Item/Item"));
    }

    [Fact]
    public void A_png_decodes_without_a_gpu_and_is_one_centred_sprite_without_a_sheet()
    {
        _content.Write("01. Gui/flag.png", ContentFolder.Png(3, 2, (x, y) => y == 0 && x == 0 ? Red : Blue));

        var sprite = _content.Resources.Load<Sprite>("01. Gui/flag")!;

        Assert.Equal((3, 2), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(Red, sprite.Texture.GetPixel(0, 0));
        Assert.Equal(Blue, sprite.Texture.GetPixel(2, 1));
        Assert.Equal(new Rect(0, 0, 3, 2), sprite.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal("flag", sprite.Name);
    }

    /// <summary>
    /// Sheet values apply where a sprite sets none: run_0 takes the sheet's pivot [0.5, 0]. run_1
    /// sets 32 pixels per unit in place of 16, so its 16 pixel rect measures 16 / 32 = 0.5 units a
    /// side.
    /// </summary>
    [Fact]
    public void A_sheet_description_beside_the_png_names_its_sprites()
    {
        _content.Write("Art/hero.png", ContentFolder.Png(32, 16, (x, _) => x < 16 ? Red : Blue))
            .Write("Art/hero.sheet", """
                {
                  // frames of the run cycle
                  "pixelsPerUnit": 16, "pivot": [0.5, 0], "smooth": true,
                  "sprites": [
                    { "name": "run_0", "rect": [0, 0, 16, 16] },
                    { "name": "run_1", "rect": [16, 0, 16, 16], "pivot": [0, 1], "border": [1, 2, 3, 4], "pixelsPerUnit": 32 }
                  ]
                }
                """)
            .Write("Art/more/zz.png", ContentFolder.Png(1, 1, (_, _) => Red));
        var resources = _content.Resources;

        var sprites = resources.LoadAll<Sprite>("Art/hero");
        Assert.Equal(["run_0", "run_1"], sprites.Select(s => s.Name));
        Assert.Equal(new Vector2(0.5f, 0f), sprites[0].Pivot);
        Assert.Equal(new Rect(16, 0, 16, 16), sprites[1].Rect);
        Assert.Equal(new SpriteBorder(1, 2, 3, 4), sprites[1].Border);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprites[1].WorldSize);
        Assert.True(sprites[0].Texture.Smooth);
        Assert.Same(sprites[1], resources.Load<Sprite>("Art/hero#run_1"));
        // Without '#' the path gives the first sprite of the sheet.
        Assert.Same(sprites[0], resources.Load<Sprite>("Art/hero"));
        Assert.Null(resources.Load<Sprite>("Art/hero#run_9"));
        // Loading a folder takes in its subfolders, hence zz from Art/more. The texture count is 2
        // because hero.png is one texture however many sprites it holds.
        Assert.Equal(["run_0", "run_1", "zz"], resources.LoadAll<Sprite>("Art").Select(s => s.Name));
        Assert.Equal(2, resources.LoadAll<Texture>("Art/").Count);
    }

    /// <summary>
    /// Pairs a sheet with text its error must contain. The sheets are judged against the 4x4 image
    /// the test writes: a rect from x = 2 with width 4 ends at 6, and the border entries 3 and 3
    /// add up to 6, both beyond 4.
    /// </summary>
    public static TheoryData<string, string> BadSheets => new()
    {
        { """{ "sprites": [ { "name": "a", "rect": [0, 0, 4, 4] }, { "name": "b", "rect": [2, 0, 4, 4] } ] }""", "$.sprites[1].rect" },
        { """{ "sprites": [ { "name": "a", "rect": [0, 0, 4, 4] }, { "name": "a", "rect": [0, 0, 1, 1] } ] }""", "$.sprites[1].name" },
        { """{ "pixelsPerUnit": 0 }""", "$.pixelsPerUnit" },
        { """{ "border": [3, 0, 3, 0] }""", "$.border" },
        { """{ "sprite": [] }""", "$.sprite" },
        { """{ "sprites": [ """, "malformed JSON" },
    };

    [Theory]
    [MemberData(nameof(BadSheets))]
    public void A_bad_sheet_is_an_error_in_the_log_naming_file_and_place(string sheet, string place)
    {
        _content.Write("Gui/box.png", ContentFolder.Png(4, 4, (_, _) => Red)).Write("Gui/box.sheet", sheet);

        Assert.Null(_content.Resources.Load<Sprite>("Gui/box"));

        var error = Assert.Single(_log.Errors);
        Assert.StartsWith("Gui/box.sheet:", error, StringComparison.Ordinal);
        Assert.Contains(place, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Sound/hit.wav")]
    [InlineData("Gui/broken.png")]
    public void An_undecodable_file_is_an_error_naming_it_and_loads_as_null(string file)
    {
        _content.Write(file, "not really"u8.ToArray());
        var path = Path.ChangeExtension(file, null);

        // The second load must add nothing to the log: Assert.Single below fails if the same
        // broken file is reported twice.
        Assert.Null(_content.Resources.Load(path));
        Assert.Null(_content.Resources.Load(path));

        var error = Assert.Single(_log.Errors);
        Assert.StartsWith(file + ": cannot be loaded", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_cached_asset_is_found_again_without_the_file_system()
    {
        _content.Write("Fonts/Nanum.ttf", [0, 1, 0, 0]);
        var font = _content.Resources.Load<FontFile>("Fonts/Nanum");
        // With the folder gone, the second load can only succeed from what is kept in memory.
        Directory.Delete(Path.Combine(_content.Root, "Fonts"), recursive: true);

        Assert.Equal([0, 1, 0, 0], font!.Data);
        Assert.Same(font, _content.Resources.Load<FontFile>("Fonts/Nanum"));
    }

    [Fact]
    public void An_image_declaring_a_huge_size_is_refused_before_decoding()
    {
        // A png stores its width and height as big-endian integers at offsets 16 and 20. Rewriting
        // them makes a tiny file declare 20000x1 pixels, and the message must quote that size, so
        // the check has to work from the header.
        var png = ContentFolder.Png(1, 1, (_, _) => Red);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 20_000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 1);
        _content.Write("Gui/bomb.png", png);

        Assert.Null(_content.Resources.Load<Texture>("Gui/bomb"));

        Assert.StartsWith("Gui/bomb.png: cannot be loaded: the image declares 20000x1 pixels", Assert.Single(_log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void Wav_files_load_as_clips()
    {
        _content.Write("Sound/Etc/hit.wav", TestWav.Pcm(1, 8000, 16, [1, 0, 2, 0]));

        var clip = _content.Resources.Load<AudioClip>("Sound/Etc/hit");

        Assert.Equal(new short[] { 1, 2 }, clip!.Samples);
        Assert.Equal("Sound/Etc/hit", clip.ResourcePath);
    }

    [Fact]
    public async Task Async_loads_complete_on_the_main_thread_with_the_cached_asset()
    {
        _content.Write("Sound/BGM/MainBGM.wav", TestWav.Pcm(2, 8000, 8, [128, 128]));
        var engine = _content.Engine;
        var resources = _content.Resources;
        var completedOnMain = false;

        var first = resources.LoadAsync<AudioClip>("Sound/BGM/MainBGM");
        var second = resources.LoadAsync<AudioClip>("Sound/BGM/MainBGM");
        // ExecuteSynchronously asks for the continuation to run on the thread that completes the
        // task, so the flag records where completion took place.
        _ = first.ContinueWith(_ => completedOnMain = engine.IsMainThread, TaskContinuationOptions.ExecuteSynchronously);
        await resources.PendingReads;

        // The read is over, but the result is handed out only when the host steps.
        Assert.False(first.IsCompleted);
        _content.Host.Step();
        Assert.True(completedOnMain);
        Assert.True(second.IsCompletedSuccessfully);
        var clip = await first;
        Assert.NotNull(clip);
        Assert.Same(clip, await second);
        Assert.Same(clip, resources.Load<AudioClip>("Sound/BGM/MainBGM"));
        // A cached asset and a missing file both give a finished task at once, without another
        // step.
        var cached = resources.LoadAsync<AudioClip>("Sound/BGM/MainBGM");
        var missing = resources.LoadAsync<AudioClip>("Sound/BGM/Missing");
        Assert.True(cached.IsCompleted && missing.IsCompleted);
        Assert.Same(clip, await cached);
        Assert.Null(await missing);
    }

    [Fact]
    public async Task An_async_load_of_a_broken_template_fails_its_task()
    {
        // The JSON breaks off after the key. The task carries the error as a TemplateException,
        // where a broken png or wav gives null.
        _content.Write("Levels/bad.template", "{ \"name\": ");

        var load = _content.Resources.LoadAsync<Template>("Levels/bad");
        await _content.Resources.PendingReads;
        _content.Host.Step();

        Assert.True(load.IsFaulted);
        var e = await Assert.ThrowsAsync<TemplateException>(() => load);
        Assert.Equal("Levels/bad.template", e.File);
    }

    [Fact]
    public void Unloading_keeps_assets_in_use_and_reads_the_rest_afresh()
    {
        _content.Write("a.txt", "old a").Write("b.txt", "old b");
        var resources = _content.Resources;
        var held = resources.Load<TextAsset>("a")!;
        LoadAndDrop(resources, "b");

        // The count is 2 although 'a' is still held, so it includes assets in use. The collection
        // then clears 'b', while 'a' survives through the local variable and must be found again,
        // not read anew.
        Assert.Equal(2, resources.UnloadUnused());
        GC.Collect();
        GC.WaitForPendingFinalizers();
        _content.Write("a.txt", "new a").Write("b.txt", "new b");

        Assert.Same(held, resources.Load<TextAsset>("a"));
        Assert.Equal("new b", resources.Load<TextAsset>("b")!.Text);
    }

    /// <summary>
    /// Inlining could leave the asset reachable from the caller's frame during the collection, and
    /// 'b' would then not be read afresh.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LoadAndDrop(ResourceLoader resources, string path) => Assert.NotNull(resources.Load<TextAsset>(path));

    [Fact]
    public void Without_a_content_root_everything_is_missing_until_the_host_names_one()
    {
        var engine = new GameEngine();

        Assert.Null(engine.Resources.ContentRoot);
        Assert.Null(engine.Resources.Load("anything"));
        Assert.Empty(engine.Resources.LoadAll<Asset>(""));

        _content.Write("anything.txt", "found");
        engine.Services.Set(new ApplicationInfo("Wordvale", _content.Root, PlatformKind.Headless, _content.Root));
        // The same path missed before the root was set, so that miss must not be remembered.
        Assert.Equal("found", engine.Resources.Load<TextAsset>("anything")!.Text);
    }

    [Fact]
    public void A_folder_listing_kept_between_lookups_sees_files_added_removed_and_renamed_after_it()
    {
        _content.Write("Texts/a.txt", "a");
        var folder = Path.Combine(_content.Root, "Texts");
        // A folder unchanged for a while has its listing kept; each change after must still show.
        Directory.SetLastWriteTimeUtc(folder, DateTime.UtcNow.AddMinutes(-5));
        Assert.Equal("a", _content.Resources.Load<TextAsset>("Texts/a")!.Text);

        _content.Write("Texts/b.txt", "b");
        Assert.Equal("b", _content.Resources.Load<TextAsset>("Texts/b")!.Text);

        // The folder is made to look old again so that the listing taken by the next lookup,
        // without 'c', is one that gets kept; the rename then has to show through it.
        Directory.SetLastWriteTimeUtc(folder, DateTime.UtcNow.AddMinutes(-4));
        Assert.Null(_content.Resources.Load<TextAsset>("Texts/c"));
        File.Move(Path.Combine(folder, "b.txt"), Path.Combine(folder, "c.txt"));
        // A cached asset is returned even when its file is gone, so 'b' has to leave the cache
        // before it can be expected to be missing.
        _content.Resources.UnloadUnused();
        Assert.Equal("b", _content.Resources.Load<TextAsset>("Texts/c")!.Text);
        Assert.Null(_content.Resources.Load<TextAsset>("Texts/b"));
    }
}
