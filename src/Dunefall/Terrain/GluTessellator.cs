/*
 * Turns polygon rings into a flat triangle list by driving the native GLU library. Tessellate
 * checks the rings, copies their points into a native coordinate buffer and feeds them to GLU
 * contour by contour. GLU answers through the static On callbacks, which find the calling instance
 * through a GCHandle passed as polygon data and write to its Vertices, Indices or error fields.
 * Those fields are judged only after EndPolygon, so the lists are valid once Tessellate has
 * returned and until its next call. Api holds the library's function pointers, shared by all
 * instances.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Dunefall.Terrain;

/// <summary>
/// Triangulates rings with the system GLU tessellator (odd winding, so nested rings become holes). Output is
/// triangles only: the edge-flag callback keeps GLU from emitting fans and strips. Callbacks are static
/// unmanaged entry points that never let an exception escape into native code; a failure is recorded and
/// thrown once GLU has returned. One instance per thread; buffers are reused between calls.
/// </summary>
internal sealed unsafe class GluTessellator : IDisposable
{
    /// <summary>
    /// The _DATA variants make GLU pass the pointer given to BeginPolygon as each callback's last
    /// argument; static callbacks have no other way to reach their instance.
    /// </summary>
    private const uint GLU_TESS_BEGIN_DATA = 100106;
    private const uint GLU_TESS_VERTEX_DATA = 100107;
    private const uint GLU_TESS_END_DATA = 100108;
    private const uint GLU_TESS_ERROR_DATA = 100109;
    private const uint GLU_TESS_EDGE_FLAG_DATA = 100110;
    private const uint GLU_TESS_COMBINE_DATA = 100111;
    private const uint GLU_TESS_WINDING_RULE = 100140;
    private const double GLU_TESS_WINDING_ODD = 100130;
    private const uint GL_TRIANGLES = 4;

    /// <summary>Every vertex handed to GLU followed by every vertex its combine callback created.</summary>
    public readonly List<Vector2> Vertices = new();

    /// <summary>Three indices into <see cref="Vertices"/> per triangle.</summary>
    public readonly List<int> Indices = new();

    private IntPtr tess;
    /// <summary>
    /// Native memory owned by this instance, three doubles per fed vertex, so the addresses given
    /// to GLU stay fixed while the garbage collector moves managed objects.
    /// </summary>
    private double* coords;
    private int coordCapacity;
    private uint errorCode;
    /// <summary>
    /// Stays GL_TRIANGLES unless OnBegin sees another type, which makes the whole run fail.
    /// </summary>
    private uint primitive;
    private Exception? callbackError;

    ~GluTessellator() => Release();

    public void Dispose()
    {
        Release();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Tessellates the rings that have more than 3 points (a closed triangle has 4). Returns false when no ring
    /// was handed to GLU. A repeated closing point and repeated neighbours are skipped: GLU would only merge them.
    /// </summary>
    public bool Tessellate(IReadOnlyList<IReadOnlyList<Vector2>?> rings)
    {
        Vertices.Clear();
        Indices.Clear();
        errorCode = 0;
        primitive = GL_TRIANGLES;
        callbackError = null;

        // This pass runs before any GLU call, so a bad point throws without leaving a polygon half
        // open. The total still counts points skipped later, which makes it an upper bound on the
        // vertices fed.
        int total = 0;
        for (int r = 0; r < rings.Count; r++)
        {
            IReadOnlyList<Vector2>? ring = rings[r];
            if (ring is null || ring.Count <= 3)
                continue;
            for (int i = 0; i < ring.Count; i++)
            {
                Vector2 p = ring[i];
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                    throw new ArgumentException($"Ring {r} point {i} is not a finite position: {p}", nameof(rings));
            }
            total += ring.Count;
        }
        if (total == 0)
            return false;

        // The buffer must reach full size before the first vertex is fed, because growing it frees
        // the block that earlier vertices point into.
        EnsureCoordCapacity(total);
        Api api = Api.Get();
        if (tess == IntPtr.Zero)
            tess = CreateTess(api);

        // The handle gives native code a stable token for this object and keeps it alive during
        // the run. It must outlive EndPolygon, since callbacks resolve it until then, and is freed
        // even if feeding throws.
        GCHandle self = GCHandle.Alloc(this);
        bool added = false;
        try
        {
            api.BeginPolygon(tess, GCHandle.ToIntPtr(self));
            for (int r = 0; r < rings.Count; r++)
            {
                IReadOnlyList<Vector2>? ring = rings[r];
                if (ring is null || ring.Count <= 3)
                    continue;
                int end = ring.Count;
                // A closed ring A, B, C, A is fed as A, B, C, because GLU closes each contour
                // itself.
                if (ring[end - 1] == ring[0])
                    end--;
                api.BeginContour(tess);
                // NaN equals nothing, so the first point of a ring is never taken for a repeat.
                Vector2 previous = new(float.NaN);
                for (int i = 0; i < end; i++)
                {
                    Vector2 p = ring[i];
                    if (p == previous)
                        continue;
                    previous = p;
                    int index = Vertices.Count;
                    Vertices.Add(p);
                    // Each vertex has its own slot, so vertex 2 uses doubles 6 to 8. A single
                    // reused slot would be overwritten while GLU may still refer to it.
                    double* c = coords + index * 3;
                    c[0] = p.X;
                    c[1] = p.Y;
                    c[2] = 0;
                    // The index travels as the vertex's data pointer and comes back unchanged in
                    // OnVertex; it is a number, not an address to dereference.
                    api.Vertex(tess, c, (IntPtr)index);
                }
                api.EndContour(tess);
                added = true;
            }
            api.EndPolygon(tess);
        }
        finally
        {
            self.Free();
        }

        if (errorCode != 0 || callbackError != null || Indices.Count % 3 != 0 || primitive != GL_TRIANGLES)
        {
            // GLU's state after a failure is not worth trusting: start over with a fresh tessellator next time.
            api.DeleteTess(tess);
            // Zero makes the next call create a new tessellator and keeps Release from deleting
            // this one twice.
            tess = IntPtr.Zero;
            string reason = callbackError != null ? callbackError.Message
                : errorCode != 0 ? "GLU error " + errorCode
                : primitive != GL_TRIANGLES ? "GLU produced primitive type " + primitive + " instead of triangles"
                : "GLU produced an incomplete triangle";
            // Clearing the lists keeps a caller that catches the exception from reading a partial
            // mesh.
            Vertices.Clear();
            Indices.Clear();
            throw new InvalidOperationException("Tessellation failed: " + reason, callbackError);
        }
        return added;
    }

    private static IntPtr CreateTess(Api api)
    {
        IntPtr t = api.NewTess();
        if (t == IntPtr.Zero)
            throw new InvalidOperationException("gluNewTess returned no tessellator");
        // These settings and callbacks persist in the tessellator, so they are made once per
        // object and not per polygon.
        api.Property(t, GLU_TESS_WINDING_RULE, GLU_TESS_WINDING_ODD);
        // The input is flat in XY. Giving the normal spares GLU from computing one and makes the
        // triangles counter-clockwise seen from +Z.
        api.Normal(t, 0, 0, 1);
        api.Callback(t, GLU_TESS_BEGIN_DATA, (IntPtr)(delegate* unmanaged<uint, IntPtr, void>)&OnBegin);
        api.Callback(t, GLU_TESS_VERTEX_DATA, (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, void>)&OnVertex);
        api.Callback(t, GLU_TESS_END_DATA, (IntPtr)(delegate* unmanaged<IntPtr, void>)&OnEnd);
        api.Callback(t, GLU_TESS_ERROR_DATA, (IntPtr)(delegate* unmanaged<uint, IntPtr, void>)&OnError);
        api.Callback(t, GLU_TESS_EDGE_FLAG_DATA, (IntPtr)(delegate* unmanaged<byte, IntPtr, void>)&OnEdgeFlag);
        api.Callback(t, GLU_TESS_COMBINE_DATA, (IntPtr)(delegate* unmanaged<double*, IntPtr*, float*, IntPtr*, IntPtr, void>)&OnCombine);
        return t;
    }

    private void EnsureCoordCapacity(int count)
    {
        if (count <= coordCapacity)
            return;
        // At least doubles, so slowly growing inputs rarely reallocate: from 100, a need of 120
        // gives 200 and a need of 300 gives 300. Old contents are dropped, as each run writes its
        // coordinates anew.
        int capacity = Math.Max(count, coordCapacity * 2);
        NativeMemory.Free(coords);
        coords = (double*)NativeMemory.Alloc((nuint)capacity * 3, sizeof(double));
        coordCapacity = capacity;
    }

    /// <summary>
    /// Serves both Dispose and the finalizer, so it touches only native resources and resets each
    /// field, which makes a second call do nothing.
    /// </summary>
    private void Release()
    {
        if (tess != IntPtr.Zero)
        {
            Api.Get().DeleteTess(tess);
            tess = IntPtr.Zero;
        }
        NativeMemory.Free(coords);
        coords = null;
        coordCapacity = 0;
    }

    private static GluTessellator? From(IntPtr data) =>
        data == IntPtr.Zero ? null : GCHandle.FromIntPtr(data).Target as GluTessellator;

    /// <summary>
    /// Only a wrong type is stored, so a later batch of proper triangles cannot hide an earlier bad
    /// one.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void OnBegin(uint type, IntPtr data)
    {
        try
        {
            if (From(data) is { } t && type != GL_TRIANGLES)
                t.primitive = type;
        }
        catch { /* never unwind into native code */ }
    }

    [UnmanagedCallersOnly]
    private static void OnVertex(IntPtr vertexData, IntPtr data)
    {
        try
        {
            GluTessellator? t = From(data);
            if (t == null || t.callbackError != null)
                return;
            int index = (int)vertexData;
            // The unsigned comparison also rejects negative values: -1 becomes 4294967295, which
            // is beyond any list count.
            if ((uint)index >= (uint)t.Vertices.Count)
                t.callbackError = new InvalidOperationException("GLU returned unknown vertex " + index);
            else
                t.Indices.Add(index);
        }
        catch (Exception e)
        {
            Record(data, e);
        }
    }

    [UnmanagedCallersOnly]
    private static void OnEnd(IntPtr data) { }

    /// <summary>
    /// The flag is ignored; having this callback registered is what matters.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void OnEdgeFlag(byte flag, IntPtr data) { }

    [UnmanagedCallersOnly]
    private static void OnError(uint error, IntPtr data)
    {
        try
        {
            // Keeps the first error, as later ones may only follow from it.
            if (From(data) is { } t && t.errorCode == 0)
                t.errorCode = error;
        }
        catch { /* never unwind into native code */ }
    }

    /// <summary>
    /// GLU calls this where edges cross or vertices merge. The new point joins the same numbering
    /// as the input: after 8 fed vertices (0 to 7) the first one gets index 8, which OnVertex later
    /// receives. The weights go unused because a vertex carries only its position.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void OnCombine(double* position, IntPtr* vertexData, float* weight, IntPtr* outData, IntPtr data)
    {
        try
        {
            GluTessellator? t = From(data);
            if (t == null)
                return;
            int index = t.Vertices.Count;
            t.Vertices.Add(new Vector2((float)position[0], (float)position[1]));
            *outData = (IntPtr)index;
        }
        catch (Exception e)
        {
            Record(data, e);
        }
    }

    private static void Record(IntPtr data, Exception e)
    {
        try
        {
            // The first exception wins, and once it is set OnVertex adds no more indices.
            if (From(data) is { } t)
                t.callbackError ??= e;
        }
        catch { /* nothing left to report to */ }
    }

    /// <summary>The GLU entry points, loaded once from the platform's library.</summary>
    private sealed class Api
    {
        private static Api? loaded;
        private static readonly object gate = new();

        public readonly delegate* unmanaged<IntPtr> NewTess;
        public readonly delegate* unmanaged<IntPtr, void> DeleteTess;
        public readonly delegate* unmanaged<IntPtr, uint, double, void> Property;
        public readonly delegate* unmanaged<IntPtr, double, double, double, void> Normal;
        public readonly delegate* unmanaged<IntPtr, uint, IntPtr, void> Callback;
        public readonly delegate* unmanaged<IntPtr, IntPtr, void> BeginPolygon;
        public readonly delegate* unmanaged<IntPtr, void> BeginContour;
        public readonly delegate* unmanaged<IntPtr, double*, IntPtr, void> Vertex;
        public readonly delegate* unmanaged<IntPtr, void> EndContour;
        public readonly delegate* unmanaged<IntPtr, void> EndPolygon;

        /// <summary>
        /// GetExport throws when a symbol is missing, so an Api object exists only with every
        /// pointer filled in. The signatures must match GLU's C declarations; nothing checks them
        /// at run time.
        /// </summary>
        private Api(IntPtr lib)
        {
            NewTess = (delegate* unmanaged<IntPtr>)NativeLibrary.GetExport(lib, "gluNewTess");
            DeleteTess = (delegate* unmanaged<IntPtr, void>)NativeLibrary.GetExport(lib, "gluDeleteTess");
            Property = (delegate* unmanaged<IntPtr, uint, double, void>)NativeLibrary.GetExport(lib, "gluTessProperty");
            Normal = (delegate* unmanaged<IntPtr, double, double, double, void>)NativeLibrary.GetExport(lib, "gluTessNormal");
            Callback = (delegate* unmanaged<IntPtr, uint, IntPtr, void>)NativeLibrary.GetExport(lib, "gluTessCallback");
            BeginPolygon = (delegate* unmanaged<IntPtr, IntPtr, void>)NativeLibrary.GetExport(lib, "gluTessBeginPolygon");
            BeginContour = (delegate* unmanaged<IntPtr, void>)NativeLibrary.GetExport(lib, "gluTessBeginContour");
            Vertex = (delegate* unmanaged<IntPtr, double*, IntPtr, void>)NativeLibrary.GetExport(lib, "gluTessVertex");
            EndContour = (delegate* unmanaged<IntPtr, void>)NativeLibrary.GetExport(lib, "gluTessEndContour");
            EndPolygon = (delegate* unmanaged<IntPtr, void>)NativeLibrary.GetExport(lib, "gluTessEndPolygon");
        }

        /// <summary>
        /// The volatile read lets calls after the first skip the lock, and the lock lets one thread
        /// do the loading. If loading throws, the field stays null and the next call tries again.
        /// </summary>
        public static Api Get()
        {
            Api? api = Volatile.Read(ref loaded);
            if (api != null)
                return api;
            lock (gate)
                return loaded ??= new Api(LoadLibrary());
        }

        private static IntPtr LoadLibrary()
        {
            string[] names =
                OperatingSystem.IsWindows() ? new[] { "glu32.dll" }
                : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
                : new[] { "libGLU.so.1", "libGLU.so" };
            // Takes the first name that loads. The library is never unloaded, which keeps the
            // stored function pointers valid.
            foreach (string name in names)
                if (NativeLibrary.TryLoad(name, Assembly.GetExecutingAssembly(), DllImportSearchPath.SafeDirectories | DllImportSearchPath.System32, out IntPtr lib))
                    return lib;
            throw new DllNotFoundException("The GLU tessellator could not be loaded (tried " + string.Join(", ", names) +
                "). On Debian or Ubuntu install the libglu1-mesa package.");
        }
    }
}
