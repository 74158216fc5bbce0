using Clipper2Lib;

namespace Dunefall.Terrain;

/// <summary>
/// A tile's current dirt, kept between rebuilds so a rebuild subtracts only what changed since the last one:
/// strokes it has not seen yet, and the open stroke piece whose band was replaced. Closed pieces never change,
/// so they are subtracted once. Bands whose bounds miss the dirt, and dirt rings whose bounds miss every new
/// band, stay out of the clipper. The result equals the outline minus the union of every band, up to the
/// integer rounding of subtracting in steps.
/// </summary>
/// <remarks>
/// A writer must only ever grow a path's band (the dig gesture appends touches to its open piece); a band that
/// shrank would leave the earlier, larger cut in place.
/// </remarks>
internal sealed class DirtCarver
{
    // Dirt without the open piece's band, and the dirt with it. The open piece is the newest path whose band
    // changed; its grown band is cut from the dirt as it stood before it, so each piece is cut once in its
    // final form and the rounding of its earlier, shorter bands does not pile up.
    private Layer baseDirt = new(new Paths64());
    private Layer current = new(new Paths64());
    private int open = -1;
    // The band of each path (by index in the tile's list) that is already cut out of the dirt.
    private readonly List<Paths64?> applied = new();
    private readonly List<int> changed = new();

    public DirtCarver() { }

    public DirtCarver(Paths64 original) => Reset(original);

    /// <summary>The dirt as of the last <see cref="Update"/>; replaced, never edited, by later updates.</summary>
    public Paths64 Current => current.Dirt;

    /// <summary>Starts over from an untouched outline; every path will be cut again on the next update.</summary>
    public void Reset(Paths64 outline)
    {
        ArgumentNullException.ThrowIfNull(outline);
        applied.Clear();
        open = -1;
        current = baseDirt = new Layer(new Paths64(outline));
    }

    /// <summary>
    /// Cuts out of the dirt every band of <paramref name="paths"/> that was not cut yet. The list must be the
    /// tile's own: only ever appended to. Returns true when the dirt was recomputed.
    /// </summary>
    public bool Update(IReadOnlyList<DigPath> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        if (paths.Count < applied.Count)
            throw new InvalidOperationException($"DirtCarver.Update: the tile's stroke list shrank from {applied.Count} to {paths.Count}");
        changed.Clear();
        for (int i = 0; i < paths.Count; i++)
        {
            Paths64 band = paths[i].OffsetPath;
            if (i == applied.Count) applied.Add(null);
            else if (ReferenceEquals(applied[i], band)) continue;
            applied[i] = band;
            changed.Add(i);
        }
        if (changed.Count == 0) return false;

        int newest = changed[^1];
        if (newest != open || changed.Count > 1)
        {
            // The previous open piece is done (its last band is in the current dirt) unless it changed again.
            bool openChanged = open >= 0 && changed.Contains(open);
            var folded = openChanged || open < 0 ? baseDirt : current;
            var others = new List<Paths64>();
            foreach (int i in changed)
                if (i != newest) others.Add(paths[i].OffsetPath);
            baseDirt = folded.Cut(others);
            open = newest;
        }
        Layer next = baseDirt.Cut(new List<Paths64> { paths[newest].OffsetPath });
        bool dirtChanged = !ReferenceEquals(next.Dirt, current.Dirt);
        current = next;
        return dirtChanged || changed.Count > 1;
    }

    /// <summary>The outline minus the union of all bands in one clipper pass (non-zero fill).</summary>
    public static Paths64 SubtractAll(Paths64 outline, IReadOnlyList<DigPath> paths)
    {
        var what = new Paths64();
        foreach (DigPath p in paths)
            if (p.OffsetPath is not null) what.AddRange(p.OffsetPath);
        return Substract(what, outline);
    }

    /// <summary><paramref name="fromWhat"/> minus <paramref name="what"/>, non-zero fill, so overlapping strokes count once.</summary>
    public static Paths64 Substract(Paths64 what, Paths64 fromWhat)
    {
        var clipper = new Clipper64();
        clipper.AddSubject(fromWhat);
        clipper.AddClip(what);
        var result = new Paths64();
        clipper.Execute(ClipType.Difference, FillRule.NonZero, result);
        return result;
    }

    /// <summary>A dirt shape with the bounds of its rings, never edited once made.</summary>
    private sealed class Layer
    {
        public readonly Paths64 Dirt;
        private readonly Bounds64[] ringBounds;
        private readonly Bounds64 bounds = Bounds64.Empty;

        public Layer(Paths64 dirt)
        {
            Dirt = dirt;
            ringBounds = new Bounds64[dirt.Count];
            for (int r = 0; r < dirt.Count; r++)
            {
                ringBounds[r] = Bounds64.Of(dirt[r]);
                bounds = bounds.Union(ringBounds[r]);
            }
        }

        /// <summary>This dirt minus the bands; itself when no band reaches it.</summary>
        public Layer Cut(List<Paths64> bands)
        {
            var clips = new Paths64();
            var clipBounds = new List<Bounds64>();
            foreach (Paths64 band in bands)
            {
                if (band is null) continue;
                foreach (Path64 poly in band)
                {
                    if (poly.Count < 3) continue;
                    Bounds64 b = Bounds64.Of(poly);
                    if (!b.Intersects(bounds)) continue;
                    clips.Add(poly);
                    clipBounds.Add(b);
                }
            }
            if (clips.Count == 0) return this;

            var subject = new Paths64();
            var untouched = new Paths64();
            for (int r = 0; r < Dirt.Count; r++)
            {
                // A hole's bounds lie inside its outer ring's, so a hole that takes part brings its outer ring.
                bool touched = false;
                foreach (Bounds64 b in clipBounds)
                    if (b.Intersects(ringBounds[r])) { touched = true; break; }
                (touched ? subject : untouched).Add(Dirt[r]);
            }
            if (subject.Count == 0) return this;

            var clipper = new Clipper64();
            clipper.AddSubject(subject);
            clipper.AddClip(clips);
            var result = new Paths64();
            clipper.Execute(ClipType.Difference, FillRule.NonZero, result);
            result.AddRange(untouched);
            return new Layer(result);
        }
    }
}

/// <summary>Integer axis-aligned bounds, inclusive.</summary>
internal readonly record struct Bounds64(long MinX, long MinY, long MaxX, long MaxY)
{
    public static readonly Bounds64 Empty = new(long.MaxValue, long.MaxValue, long.MinValue, long.MinValue);

    public bool IsEmpty => MinX > MaxX;

    public static Bounds64 Of(Path64 path)
    {
        long minX = long.MaxValue, minY = long.MaxValue, maxX = long.MinValue, maxY = long.MinValue;
        foreach (Point64 p in path)
        {
            if (p.X < minX) minX = p.X;
            if (p.X > maxX) maxX = p.X;
            if (p.Y < minY) minY = p.Y;
            if (p.Y > maxY) maxY = p.Y;
        }
        return new Bounds64(minX, minY, maxX, maxY);
    }

    public bool Intersects(Bounds64 o) =>
        !IsEmpty && !o.IsEmpty && MinX <= o.MaxX && o.MinX <= MaxX && MinY <= o.MaxY && o.MinY <= MaxY;

    public Bounds64 Union(Bounds64 o) =>
        IsEmpty ? o : o.IsEmpty ? this
        : new(Math.Min(MinX, o.MinX), Math.Min(MinY, o.MinY), Math.Max(MaxX, o.MaxX), Math.Max(MaxY, o.MaxY));
}
