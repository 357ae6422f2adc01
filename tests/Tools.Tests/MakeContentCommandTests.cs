/*
 * Holds the committed content to its generators and tests the make-content command that writes it.
 * Some tests call ContentGenerator directly and examine the files in memory: sheets against
 * pictures, sprite names, animal kinds, and the music's loop point. The others run the command
 * through Program.Run on a temporary folder and look at the exit code, the messages and what is
 * left on disk. Music is handled apart from the other files, by a key in a manifest, because its
 * committed form comes from an external encoder.
 */
using Wordvale.Engine;
using System.Text.Json;
using StbImageSharp;
using Wordvale.Tools.Art;
using Wordvale.Tools.Sound;

namespace Wordvale.Tools.Tests;

public sealed class MakeContentCommandTests : IDisposable
{
    /// <summary>
    /// The keys a sheet may have at its top level and those one of its sprites may have; a key
    /// outside these lists fails the sheet test, so a new one must be added here too.
    /// </summary>
    private static readonly string[] SheetKeys = ["pixelsPerUnit", "pivot", "border", "smooth", "sprites"];
    private static readonly string[] SpriteKeys = ["name", "rect", "pivot", "border", "pixelsPerUnit"];

    private readonly string _content = Directory.CreateTempSubdirectory("wv-content-").FullName;

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void The_committed_content_is_exactly_what_make_content_generates()
    {
        var content = Path.Combine(RepositoryRoot(), "content");
        // A file is stale when it is missing or Matches refuses it. Pictures are compared by
        // pixels there, so a different compressor does not count. The music is not part of
        // Generate and has its own test below.
        var stale = ContentGenerator.Generate()
            .Where(f => !File.Exists(Path.Combine(content, f.Path)) || !f.Matches(File.ReadAllBytes(Path.Combine(content, f.Path))))
            .Select(f => f.Path)
            .ToList();

        Assert.True(
            stale.Count == 0,
            $"generated content differs from its generator (edit the generator, not the files; rebuild with `dotnet run --project tools/Wordvale.Tools -- make-content`): {string.Join(", ", stale)}");
    }

    [Fact]
    public void Every_sheet_fits_its_picture_and_no_sprite_is_empty()
    {
        // Keyed by path, so two generators producing the same file would already throw here.
        var files = ContentGenerator.Generate().ToDictionary(f => f.Path, f => f.Bytes);
        var sheets = files.Keys.Where(p => p.EndsWith(".sheet", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(sheets);
        foreach (var sheetPath in sheets)
        {
            // Swaps the extension: "Art/Tiles.sheet" needs "Art/Tiles.png" among the generated
            // files, and a sheet without its picture throws.
            var image = ImageResult.FromMemory(files[sheetPath[..^".sheet".Length] + ".png"], ColorComponents.RedGreenBlueAlpha);
            using var json = JsonDocument.Parse(files[sheetPath]);
            var root = json.RootElement;
            Assert.All(root.EnumerateObject(), p => Assert.Contains(p.Name, SheetKeys));
            Assert.True(root.GetProperty("pixelsPerUnit").GetSingle() > 0, sheetPath);
            CheckPivot(root);

            var sprites = root.TryGetProperty("sprites", out var list)
                ? list.EnumerateArray().ToList()
                : [];
            var rects = new List<(string Name, int[] Rect, JsonElement Item)>();
            if (sprites.Count == 0)
            {
                // A sheet without sprites offers the whole picture as one. The root stands in for
                // the sprite's item, so a border given at the top level is checked against the
                // full size.
                rects.Add((sheetPath, [0, 0, image.Width, image.Height], root));
            }
            foreach (var sprite in sprites)
            {
                Assert.All(sprite.EnumerateObject(), p => Assert.Contains(p.Name, SpriteKeys));
                CheckPivot(sprite);
                rects.Add((sprite.GetProperty("name").GetString()!, [.. sprite.GetProperty("rect").EnumerateArray().Select(v => v.GetInt32())], sprite));
            }
            // Sprites are looked up by name, so two of one name in a sheet would leave one out of
            // reach.
            Assert.Equal(rects.Count, rects.Select(r => r.Name).Distinct().Count());
            foreach (var (name, r, item) in rects)
            {
                // The rect is x, y, width and height in pixels. Touching the picture's edge is
                // allowed, an empty rect is not.
                Assert.True(r[0] >= 0 && r[1] >= 0 && r[2] > 0 && r[3] > 0 && r[0] + r[2] <= image.Width && r[1] + r[3] <= image.Height, $"{sheetPath} {name}: rect outside {image.Width}x{image.Height}");
                if (item.TryGetProperty("border", out var border))
                {
                    var b = border.EnumerateArray().Select(v => v.GetInt32()).ToArray();
                    // Opposite borders, 0 with 2 across and 1 with 3 down, must leave at least one
                    // pixel to stretch: borders of 4 and 4 need a rect more than 8 wide.
                    Assert.True(b.All(v => v >= 0) && b[0] + b[2] < r[2] && b[1] + b[3] < r[3], $"{sheetPath} {name}: border leaves no middle");
                }
                var opaque = false;
                // Both loops stop at the first pixel that is not fully transparent.
                for (var y = r[1]; y < r[1] + r[3] && !opaque; y++)
                {
                    for (var x = r[0]; x < r[0] + r[2] && !opaque; x++)
                    {
                        // Four bytes a pixel with alpha last: in a picture 16 wide, x 2, y 1 has
                        // its alpha at (16 + 2) * 4 + 3 = 75.
                        opaque = image.Data[(y * image.Width + x) * 4 + 3] != 0;
                    }
                }
                Assert.True(opaque, $"{sheetPath} {name} is empty");
            }
        }
    }

    [Fact]
    public void The_committed_music_is_encoded_from_the_generated_loops_and_loops_without_a_click()
    {
        var content = Path.Combine(RepositoryRoot(), "content");
        // Lines starting with # are skipped; the others are split at the first tab into path and
        // key. A line without a tab or a path listed twice throws.
        var manifest = File.ReadAllLines(Path.Combine(content, ContentGenerator.MusicManifest))
            .Where(l => !l.StartsWith('#'))
            .ToDictionary(l => l[..l.IndexOf('\t')], l => l[(l.IndexOf('\t') + 1)..]);
        foreach (var clip in ContentGenerator.Music())
        {
            // The key ties the committed clip to the loop it was encoded from, so a changed
            // generator shows up without encoding again.
            Assert.True(
                manifest.TryGetValue(clip.Path, out var key) && key == clip.Key,
                $"{clip.File} was not encoded from the loop the generator makes now; run make-content (it needs oggenc) and commit it");
            var decoded = OggVorbisDecoder.Decode(File.ReadAllBytes(Path.Combine(content, clip.File)));
            var pcm = WavDecoder.Decode(clip.Wav);
            // The encoded clip must be exactly as long as the loop: added or lost frames would be
            // heard as a gap or a skip at each repeat.
            Assert.Equal(pcm.FrameCount, decoded.FrameCount);

            // Across the loop point the wave moves no more than it does between neighbours inside the loop.
            var steps = new List<int>();
            for (var i = 1; i < decoded.Samples.Length; i++)
            {
                steps.Add(Math.Abs(decoded.Samples[i] - decoded.Samples[i - 1]));
            }
            steps.Sort();
            // When the clip repeats, the first sample follows the last, so their difference is the
            // step heard at the seam.
            var seam = Math.Abs(decoded.Samples[0] - decoded.Samples[^1]);
            // Compared with the 99th percentile rather than the largest step, so that a few sharp
            // attacks in the music cannot excuse a click. With 1000 steps the limit is the one at
            // index 990.
            Assert.True(seam <= steps[(int)(steps.Count * 0.99)], $"{clip.File}: a jump of {seam} at the loop point");
        }
    }

    /// <summary>
    /// Animations refer to sprites by these names, so a renamed or dropped sprite fails here. A
    /// sheet may offer more than is listed.
    /// </summary>
    [Theory]
    [InlineData("Art/Player", "idle_0 idle_1 walk_0 walk_1 walk_2 walk_3 jump fall attack_0 attack_1 attack_2 hurt dead")]
    [InlineData("Art/Enemy", "walk_0 walk_1 walk_2 walk_3 hurt dead")]
    [InlineData("Art/Enemies/Bunny", "walk_0 walk_1 walk_2 walk_3 hurt dead")]
    [InlineData("Art/Enemies/Frog", "walk_0 walk_1 walk_2 walk_3 hurt dead")]
    [InlineData("Art/Enemies/Chick", "walk_0 walk_1 walk_2 walk_3 hurt dead")]
    [InlineData("Art/Enemies/Piggy", "walk_0 walk_1 walk_2 walk_3 hurt dead")]
    [InlineData("Art/Enemies/Bear", "walk_0 walk_1 walk_2 walk_3 hurt dead")]
    [InlineData("01. Gui/animal_1", "Bunny")]
    [InlineData("01. Gui/animal_2", "Frog")]
    [InlineData("01. Gui/animal_3", "Chick")]
    [InlineData("01. Gui/animal_4", "Piggy")]
    [InlineData("01. Gui/animal_5", "Bear")]
    [InlineData("Art/WordItem", "bubble_0 bubble_1")]
    [InlineData("Art/Effects/HitSpark", "spark_0 spark_1 spark_2 spark_3")]
    [InlineData("Art/Tiles", "grass_top grass_left grass_right dirt dirt_left dirt_right stone plank_left plank_mid plank_right spikes hills_far hills_near cloud")]
    [InlineData("Art/Items", "star_0 coin_0")]
    [InlineData("Art/Checkpoint", "flag_down flag_up")]
    [InlineData("Art/Platform", "platform")]
    [InlineData("Art/UI/Slider", "background fill handle")]
    [InlineData("Art/UI/TouchControls", "joystick knob jump attack pause")]
    public void Sheets_offer_the_sprites_scenes_animate_by_name(string path, string names)
    {
        var sheet = ContentGenerator.Generate().Single(f => f.Path == path + ".sheet");
        using var json = JsonDocument.Parse(sheet.Bytes);
        var offered = json.RootElement.GetProperty("sprites").EnumerateArray().Select(s => s.GetProperty("name").GetString()).ToHashSet();

        // Comparing the missing names with an empty list makes a failure print them.
        Assert.Equal([], names.Split(' ').Where(n => !offered.Contains(n)));
    }

    [Fact]
    public void Every_animal_kind_of_the_game_gets_its_sheet_icon_and_hit_sound_and_a_kind_without_a_look_is_named()
    {
        var kinds = Velnix.Wordvale.GmEnemyKinds.All;
        var files = ContentGenerator.Generate().Select(f => f.Path).ToHashSet();
        var sounds = SoundEffects.All().Select(e => e.Name).ToHashSet();
        for (var i = 0; i < kinds.Count; i++)
        {
            Assert.Contains($"Art/Enemies/{kinds[i]}.sheet", files);
            // Icons are numbered from 1 in the order of the kinds, so reordering the kinds changes
            // which animal an icon belongs to.
            Assert.Contains($"01. Gui/animal_{i + 1}.sheet", files);
            Assert.Contains(SoundEffects.HitSoundPrefix + kinds[i], sounds);
        }

        // A kind added to the game without a drawing must stop the build with its name in the
        // message, not be left out silently.
        var missing = Assert.Throws<InvalidOperationException>(() => AnimalArt.Build([.. kinds, "Fox"]));
        Assert.Contains("'Fox' has no look", missing.Message);
    }

    /// <summary>
    /// The steps build on each other: fill an empty folder, confirm it is current, spoil one file,
    /// see the check complain, repair it, and confirm again.
    /// </summary>
    [Fact]
    public void The_command_writes_what_is_stale_and_check_names_what_differs()
    {
        var said = new StringWriter();
        var count = ContentGenerator.Generate().Count + ContentGenerator.Music().Count;

        Assert.Equal(0, Program.Run(["make-content", "--content", _content], said, TextWriter.Null));
        // In an empty folder all files are stale, music included, so the number written equals the
        // total.
        Assert.Contains($"{count} of {count} generated files written", said.ToString());
        // Files are first written under a .new name; none may remain after a successful run.
        Assert.Empty(Directory.GetFiles(_content, "*.new", SearchOption.AllDirectories));
        Assert.Equal(0, Program.Run(["make-content", "--content", _content, "--check"], TextWriter.Null, TextWriter.Null));

        var jump = Path.Combine(_content, "Sound", "Etc", "Sfx_Jump.wav");
        File.WriteAllBytes(jump, [1, 2, 3]);
        var complaint = new StringWriter();
        Assert.Equal(1, Program.Run(["make-content", "--content", _content, "--check"], TextWriter.Null, complaint));
        Assert.Contains("Sound/Etc/Sfx_Jump.wav", complaint.ToString());
        Assert.Equal(3, new FileInfo(jump).Length); // a check writes nothing

        said = new StringWriter();
        Assert.Equal(0, Program.Run(["make-content", "--content", _content], said, TextWriter.Null));
        // Just the spoilt file is written again; the others match and are left alone.
        Assert.Contains($"1 of {count} generated files written", said.ToString());
        Assert.Equal(0, Program.Run(["make-content", "--content", _content, "--check"], TextWriter.Null, TextWriter.Null));
    }

    /// <summary>
    /// An unknown option, an option without its value and a scale of 0 are refused with code 2,
    /// while a failed run gives 1.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--content")]
    [InlineData("--scale", "0")]
    public void Wrong_use_prints_the_usage(params string[] args)
    {
        var error = new StringWriter();
        Assert.Equal(2, Program.Run(["make-content", .. args], TextWriter.Null, error));
        Assert.StartsWith("usage: make-content", error.ToString());
    }

    [Fact]
    public void A_missing_content_folder_is_an_error_that_writes_nothing()
    {
        var missing = Path.Combine(_content, "nowhere");
        var error = new StringWriter();

        Assert.Equal(1, Program.Run(["make-content", "--content", missing], TextWriter.Null, error));
        Assert.Contains("no content folder", error.ToString());
        // The folder is not created, so a mistyped path does not end up as a second content tree.
        Assert.False(Directory.Exists(missing));
    }

    [Fact]
    public void A_file_that_cannot_be_replaced_fails_the_run_and_leaves_no_partial_file()
    {
        // A folder sits where the sound file belongs, so putting the finished file in its place
        // fails.
        Directory.CreateDirectory(Path.Combine(_content, "Sound", "Etc", "Sfx_Click.wav"));
        var error = new StringWriter();

        Assert.Equal(1, Program.Run(["make-content", "--content", _content], TextWriter.Null, error));
        Assert.StartsWith("make-content: ", error.ToString());
        Assert.Contains("Sfx_Click.wav", error.ToString());
        // The failed file's .new copy has to be cleaned up as well, not just those of the files
        // that succeeded.
        Assert.Empty(Directory.GetFiles(_content, "*.new", SearchOption.AllDirectories));
    }

    /// <summary>
    /// A pivot is optional. When present it has two parts, given as fractions of the size from 0 to
    /// 1, not in pixels.
    /// </summary>
    private static void CheckPivot(JsonElement item)
    {
        if (item.TryGetProperty("pivot", out var pivot))
        {
            Assert.All(pivot.EnumerateArray(), v => Assert.InRange(v.GetSingle(), 0f, 1f));
            Assert.Equal(2, pivot.GetArrayLength());
        }
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding Wordvale.slnx, and throws
    /// when there is none above.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Wordvale.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new DirectoryNotFoundException("No Wordvale.slnx above the test's folder.");
    }
}
