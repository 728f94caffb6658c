/*
 * Keeps one GPU texture per picture and hands it out for drawing. Get finds the entry through the
 * picture's own handle, while the list holds the same entries so that Sweep and Dispose can still
 * reach a texture whose picture is gone. Calls belong on the thread that owns Raylib's graphics
 * context, while the window is open.
 */
using QalVindr.Platform.Imaging;
using Raylib_cs;

namespace QalVindr.Platform.Desktop;

/// <summary>
/// GPU textures of pictures, kept in <see cref="Picture.BackendHandle"/> and uploaded again when the picture's
/// version changes.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        /// <summary>
        /// Weak, because a strong reference from the list would keep the picture alive and Sweep
        /// would never find it collected.
        /// </summary>
        public WeakReference<Picture>? Owner;
    }

    private readonly List<Entry> entries = [];

    public Texture2D Get(Picture picture)
    {
        if (picture.BackendHandle is Entry entry)
        {
            if (entry.Version != picture.Version)
            {
                // UpdateTexture overwrites pixels in place and cannot resize, so going from 16 ×
                // 16 to 640 × 480 takes a new texture.
                if (entry.Texture.Width == picture.Width && entry.Texture.Height == picture.Height)
                {
                    fixed (byte* p = picture.Pixels)
                        Raylib.UpdateTexture(entry.Texture, p);
                }
                else
                {
                    Raylib.UnloadTexture(entry.Texture);
                    entry.Texture = Upload(picture);
                }
                entry.Version = picture.Version;
            }
            return entry.Texture;
        }
        entry = new Entry { Texture = Upload(picture), Version = picture.Version, Owner = new(picture) };
        picture.BackendHandle = entry;
        entries.Add(entry);
        return entry.Texture;
    }

    private static Texture2D Upload(Picture picture)
    {
        fixed (byte* p = picture.Pixels)
        {
            // Borrows the pinned pixels only until the upload returns; UnloadImage must not be
            // called on it, as it would free managed memory.
            var image = new Image
            {
                Data = p,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    /// <summary>Unloads the textures of pictures that were garbage collected.</summary>
    public void Sweep()
    {
        // Backwards, so that RemoveAt shifts only entries already visited.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (entries[i].Owner!.TryGetTarget(out _))
                continue;
            Raylib.UnloadTexture(entries[i].Texture);
            entries.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries)
        {
            Raylib.UnloadTexture(e.Texture);
            // A living picture must drop its entry, or a later Get would return the unloaded
            // texture.
            if (e.Owner!.TryGetTarget(out var picture))
                picture.BackendHandle = null;
        }
        entries.Clear();
    }
}
