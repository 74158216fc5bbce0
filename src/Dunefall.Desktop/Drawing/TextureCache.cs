/*
 * Get finds or makes the texture for a piece of engine data, and Upload converts its pixels
 * through a shared scratch buffer. Entries are held twice: a weak table for lookup by data, and a
 * list that still reaches the texture once the data is gone, which is what Sweep and Dispose walk.
 */
using System.Runtime.CompilerServices;
using Dunefall.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;
using TextureFilter = Dunefall.Engine.Rendering.TextureFilter;

namespace Dunefall.Desktop.Drawing;

/// <summary>
/// GPU copies of the engine's code-made textures, uploaded (premultiplied) when first drawn and again whenever
/// the data's version changes. Textures whose data was collected are released by <see cref="Sweep"/>.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture = null!;
        public int Version;
    }

    private readonly GraphicsDevice device;
    /// <summary>
    /// Weak keys, so caching a texture does not keep its engine data alive.
    /// </summary>
    private readonly ConditionalWeakTable<Texture2DData, Entry> table = new();
    private readonly List<(WeakReference<Texture2DData> Data, Entry Entry)> all = new();
    /// <summary>
    /// Grows to the largest upload so far and is then reused, so it can be longer than the current
    /// pixels.
    /// </summary>
    private byte[] scratch = Array.Empty<byte>();

    public TextureCache(GraphicsDevice device) => this.device = device;

    /// <summary>
    /// Includes textures whose data is already collected, until the next Sweep.
    /// </summary>
    public int Count => all.Count;

    public Texture2D Get(Texture2DData data)
    {
        if (table.TryGetValue(data, out var e))
        {
            // A new version sends the pixels again into the same texture, which keeps the size it
            // was made with.
            if (e.Version != data.Version) Upload(data, e.Texture);
            e.Version = data.Version;
            return e.Texture;
        }
        e = new Entry { Texture = new Texture2D(device, data.Width, data.Height, false, SurfaceFormat.Color), Version = data.Version };
        Upload(data, e.Texture);
        table.Add(data, e);
        all.Add((new WeakReference<Texture2DData>(data), e));
        return e.Texture;
    }

    /// <summary>
    /// Filters other than Point sample linearly, and wraps other than Repeat clamp.
    /// </summary>
    public static SamplerState SamplerFor(Texture2DData data) => (data.Filter, data.Wrap) switch
    {
        (TextureFilter.Point, TextureWrap.Repeat) => SamplerState.PointWrap,
        (TextureFilter.Point, _) => SamplerState.PointClamp,
        (_, TextureWrap.Repeat) => SamplerState.LinearWrap,
        _ => SamplerState.LinearClamp,
    };

    private void Upload(Texture2DData data, Texture2D texture)
    {
        var src = data.Pixels;
        if (scratch.Length < src.Length) scratch = new byte[src.Length];
        for (int i = 0; i < src.Length; i += 4)
        {
            int a = src[i + 3];
            // Adding 127 rounds to nearest: 3 at alpha 128 gives (384 + 127) / 255 = 2, where
            // plain division would give 1.
            scratch[i] = (byte)((src[i] * a + 127) / 255);
            scratch[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            scratch[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            scratch[i + 3] = (byte)a;
        }
        texture.SetData(scratch, 0, src.Length);
    }

    /// <summary>Releases GPU textures whose engine data no longer exists.</summary>
    public void Sweep()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Data.TryGetTarget(out _)) continue;
            all[i].Entry.Texture.Dispose();
            all.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var (_, e) in all) e.Texture.Dispose();
        all.Clear();
    }
}
