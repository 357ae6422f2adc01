using Wordvale.Engine.Application;
using StbImageSharp;
using Wordvale.Engine.Json;

namespace Wordvale.Engine.Resources;

/// <summary>
/// How files of some extensions load. <see cref="Read"/> does the file work and decoding and may
/// run on a worker thread; <see cref="Finish"/> runs on the main thread and may load other resources.
/// </summary>
internal abstract class ResourceKind
{
    public abstract IReadOnlyList<string> Extensions { get; }

    /// <summary>Whether a file of this kind yields an asset of type <paramref name="type"/>.</summary>
    public abstract bool Offers(Type type);

    /// <summary>Strict kinds (templates) pass their errors to the caller instead of the log.</summary>
    public virtual bool IsStrict => false;

    /// <summary>
    /// The result is opaque to the loader and goes only to the same kind's Finish, so the two must
    /// agree on its type. I/O and invalid data exceptions thrown here are logged by the loader,
    /// which then gives null.
    /// </summary>
    public abstract object Read(ResourceFile file);

    /// <summary>
    /// The cast holds only for kinds whose Read returns a LoadedFile; a kind that returns anything
    /// else must override this.
    /// </summary>
    public virtual LoadedFile Finish(object read, ResourceFile file, ResourceLoader loader) => (LoadedFile)read;

    /// <summary>Drops what the kind keeps of files between loads (failures it remembers), so they are read again.</summary>
    public virtual void Forget()
    {
    }

    protected static T Named<T>(T asset, ResourceFile file) where T : Asset
    {
        asset.Name = file.Stem;
        asset.ResourcePath = file.ResourcePath;
        return asset;
    }

    /// <summary>The kinds every loader reads, in the order that settles which file a path names; templates come from the layer above.</summary>
    public static readonly ResourceKind[] Standard = [new ImageKind(), new AudioKind(), new FontKind(), new TextKind()];

    private sealed class FontKind : ResourceKind
    {
        public override IReadOnlyList<string> Extensions { get; } = [".ttf", ".otf"];

        /// <summary>
        /// True for FontFile and its base types, so a request for Asset matches too. The other
        /// kinds test their types the same way.
        /// </summary>
        public override bool Offers(Type type) => type.IsAssignableFrom(typeof(FontFile));

        public override object Read(ResourceFile file) => new LoadedFile(Named(new FontFile(RegularFiles.ReadAllBytes(file.FullPath)), file));
    }

    private sealed class TextKind : ResourceKind
    {
        public override IReadOnlyList<string> Extensions { get; } =
            [".txt", ".json", ".bytes", ".csv", ".xml", ".html", ".htm", ".yaml", ".yml", ".fnt", ".md"];

        public override bool Offers(Type type) => type.IsAssignableFrom(typeof(TextAsset));

        public override object Read(ResourceFile file) => new LoadedFile(Named(new TextAsset(RegularFiles.ReadAllBytes(file.FullPath)), file));
    }

    private sealed class AudioKind : ResourceKind
    {
        public override IReadOnlyList<string> Extensions { get; } = [".wav", ".ogg"];

        public override bool Offers(Type type) => type.IsAssignableFrom(typeof(AudioClip));

        public override object Read(ResourceFile file)
        {
            var bytes = RegularFiles.ReadAllBytes(file.FullPath);
            var clip = file.Extension == ".ogg" ? OggVorbisDecoder.Decode(bytes) : WavDecoder.Decode(bytes);
            return new LoadedFile(Named(clip, file));
        }
    }

    private sealed class ImageKind : ResourceKind
    {
        // A few bytes can declare an image of gigabytes; anything beyond this is refused before decoding.
        private const int MaxSide = 16384;
        /// <summary>
        /// Tighter than the side limit for large squares: 16384x4096 just fits with 67108864
        /// pixels, while 16384x16384 is refused.
        /// </summary>
        private const long MaxPixels = 64L * 1024 * 1024;

        public override IReadOnlyList<string> Extensions { get; } = [".png", ".jpg", ".jpeg"];

        public override bool Offers(Type type) =>
            type.IsAssignableFrom(typeof(Texture)) || type.IsAssignableFrom(typeof(Sprite)) || type.IsAssignableFrom(typeof(SpriteSheet));

        public override object Read(ResourceFile file)
        {
            var bytes = RegularFiles.ReadAllBytes(file.FullPath);
            ImageResult image;
            try
            {
                ImageDataCheck.CheckLayout(bytes);
                var info = ImageInfo.FromStream(new MemoryStream(bytes, writable: false))
                    ?? throw new InvalidDataException("the image cannot be decoded (not a readable PNG or JPEG, or far too large)");
                if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxSide || info.Height > MaxSide || (long)info.Width * info.Height > MaxPixels)
                {
                    throw new InvalidDataException($"the image declares {info.Width}x{info.Height} pixels; at most {MaxSide} a side and {MaxPixels} in all are read");
                }
                ImageDataCheck.Check(bytes, info.Width, info.Height);
                image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            }
            catch (Exception e) when (e is not (OutOfMemoryException or InvalidDataException))
            {
                throw new InvalidDataException($"the image cannot be decoded ({e.Message})", e);
            }
            var texture = Named(new Texture(image.Width, image.Height, image.Data), file);
            var sheetPath = Path.ChangeExtension(file.FullPath, SpriteSheetDescription.Extension);
            var sheetName = Path.ChangeExtension(file.FileName, SpriteSheetDescription.Extension);
            JsonItem? description = null;
            if (File.Exists(sheetPath) || new FileInfo(sheetPath).LinkTarget is not null)
            {
                // The sheet beside an image keeps to the content root like any file loaded.
                var realSheet = ContentLinks.Follow(file.RealRoot, sheetPath, sheetName)
                    ?? throw new IOException($"its sprite sheet '{sheetName}' is not read");
                description = JsonSource.Parse(RegularFiles.ReadAllBytes(realSheet), sheetName);
            }
            var sheet = Named(SpriteSheetDescription.Build(texture, description), file);
            List<Asset> parts = [texture, sheet];
            foreach (var sprite in sheet.Sprites)
            {
                sprite.ResourcePath = description?.Get("sprites") is null ? file.ResourcePath : file.ResourcePath + "#" + sprite.Name;
                parts.Add(sprite);
            }
            return new LoadedFile(texture, parts);
        }
    }
}

/// <summary>A content file found for a resource path, below the real content root it was found in.</summary>
internal sealed record ResourceFile(string FullPath, string FileName, string ResourcePath, string Stem, string Extension, ResourceKind Kind, string RealRoot);
