using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Outbreak.Engine.Diagnostics;
using Outbreak.Engine.Mathematics;
using Outbreak.Engine.Rendering;
using Raylib_cs;

namespace Outbreak.Engine.Desktop;

/// <summary>
/// Engine meshes on the GPU, keyed by mesh id and uploaded again when the mesh's version moves on.
/// Raylib meshes index with 16 bits, so a bigger mesh goes up as several parts. Uploads nobody drew for
/// a while are freed, and so are released meshes, at the next <see cref="FreeReleased"/>.
/// </summary>
internal sealed unsafe class GpuMeshes : IDisposable
{
    private const int MaxPartVertices = ushort.MaxValue;
    private const long EvictAfterFrames = 1800;

    private readonly Dictionary<int, Entry> entries = [];
    private readonly List<int> stale = [];

    // Releases may come from any thread; the GPU is only touched on the render thread.
    private readonly ConcurrentQueue<int> released = new();

    public GpuMeshes() => Outbreak.Engine.Rendering.Mesh.Released += released.Enqueue;

    public int Count => entries.Count;

    /// <summary>The uploaded parts; empty for a mesh with nothing to draw or a broken one (logged once).</summary>
    public Raylib_cs.Mesh[] Get(Outbreak.Engine.Rendering.Mesh mesh, long frame)
    {
        if (entries.TryGetValue(mesh.Id, out var e))
        {
            e.LastUsed = frame;
            if (e.Version == mesh.Version) return e.Parts;
            Unload(e);
        }
        else
        {
            e = new Entry();
            entries[mesh.Id] = e;
        }
        e.Version = mesh.Version;
        e.LastUsed = frame;
        e.Parts = Upload(mesh);
        return e.Parts;
    }

    /// <summary>Frees what has not been drawn for a while; call now and then.</summary>
    public void Evict(long frame)
    {
        stale.Clear();
        foreach (var (id, e) in entries)
            if (frame - e.LastUsed > EvictAfterFrames) stale.Add(id);
        foreach (var id in stale)
        {
            Unload(entries[id]);
            entries.Remove(id);
        }
    }

    /// <summary>Frees the uploads of meshes released since the last call; call once a frame.</summary>
    public void FreeReleased()
    {
        while (released.TryDequeue(out var id))
            if (entries.Remove(id, out var e)) Unload(e);
    }

    public void Dispose()
    {
        Outbreak.Engine.Rendering.Mesh.Released -= released.Enqueue;
        foreach (var e in entries.Values) Unload(e);
        entries.Clear();
    }

    private static void Unload(Entry e)
    {
        foreach (var part in e.Parts) Raylib.UnloadMesh(part);
        e.Parts = [];
    }

    private static Raylib_cs.Mesh[] Upload(Outbreak.Engine.Rendering.Mesh mesh)
    {
        if (mesh.Validate() is string problem)
        {
            Log.Error($"not drawing {problem}");
            return [];
        }
        if (mesh.VertexCount == 0 || mesh.TriangleCount == 0) return [];
        var normals = mesh.Normals.Length == mesh.VertexCount ? mesh.Normals : Outbreak.Engine.Rendering.Mesh.ComputeNormals(mesh.Vertices, mesh.Indices);
        var indices = mesh.Indices;
        if (mesh.VertexCount <= MaxPartVertices)
        {
            var all = new int[mesh.VertexCount];
            for (var i = 0; i < all.Length; i++) all[i] = i;
            return [UploadPart(mesh, normals, all, indices)];
        }

        // Split by triangles: each part takes triangles until its own vertex list would overflow.
        var parts = new List<Raylib_cs.Mesh>();
        var local = new int[mesh.VertexCount];
        Array.Fill(local, -1);
        var used = new List<int>();
        var partIndices = new List<int>();
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            if (used.Count + 3 > MaxPartVertices)
            {
                parts.Add(UploadPart(mesh, normals, [.. used], [.. partIndices]));
                foreach (var v in used) local[v] = -1;
                used.Clear();
                partIndices.Clear();
            }
            for (var k = 0; k < 3; k++)
            {
                var v = indices[t + k];
                if (local[v] < 0)
                {
                    local[v] = used.Count;
                    used.Add(v);
                }
                partIndices.Add(local[v]);
            }
        }
        if (partIndices.Count > 0) parts.Add(UploadPart(mesh, normals, [.. used], [.. partIndices]));
        return [.. parts];
    }

    // `vertexIds` picks the part's vertices from the mesh; `indices` already count in the part's own numbering.
    private static Raylib_cs.Mesh UploadPart(Outbreak.Engine.Rendering.Mesh mesh, Vector3[] normals, int[] vertexIds, int[] indices)
    {
        var n = vertexIds.Length;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = indices.Length / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        // Baked light rides in the tangent slot (the lit shader's vertexTangent): nothing here uses tangents.
        m.Tangents = (float*)Raylib.MemAlloc((uint)(n * 4 * sizeof(float)));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        var hasUv = mesh.Uvs.Length == mesh.VertexCount;
        var colours = mesh.Colors;
        var baked = mesh.BakedLight;
        for (var i = 0; i < n; i++)
        {
            var src = vertexIds[i];
            var p = mesh.Vertices[src];
            m.Vertices[i * 3] = p.X;
            m.Vertices[i * 3 + 1] = p.Y;
            m.Vertices[i * 3 + 2] = p.Z;
            var nn = normals[src];
            m.Normals[i * 3] = nn.X;
            m.Normals[i * 3 + 1] = nn.Y;
            m.Normals[i * 3 + 2] = nn.Z;
            var uv = hasUv ? mesh.Uvs[src] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X;
            m.TexCoords[i * 2 + 1] = uv.Y;
            // Always upload colours: a mesh without them would draw with whatever attribute value GL holds.
            var c = colours?[src] ?? Color.White;
            m.Colors[i * 4] = c.R8;
            m.Colors[i * 4 + 1] = c.G8;
            m.Colors[i * 4 + 2] = c.B8;
            m.Colors[i * 4 + 3] = c.A8;
            // Always upload it too, for the same reason; no baked light is black.
            var l = baked?[src] ?? Color.Black;
            m.Tangents[i * 4] = l.R;
            m.Tangents[i * 4 + 1] = l.G;
            m.Tangents[i * 4 + 2] = l.B;
            m.Tangents[i * 4 + 3] = 0f;
        }
        for (var i = 0; i < indices.Length; i++) m.Indices[i] = (ushort)indices[i];
        Raylib.UploadMesh(ref m, false);
        // The GPU has the vertices now. Indices stay: raylib draws indexed only while that pointer is set.
        Raylib.MemFree(m.Vertices);
        Raylib.MemFree(m.Normals);
        Raylib.MemFree(m.TexCoords);
        Raylib.MemFree(m.Colors);
        Raylib.MemFree(m.Tangents);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Colors = null;
        m.Tangents = null;
        return m;
    }

    private sealed class Entry
    {
        public int Version;
        public long LastUsed;
        public Raylib_cs.Mesh[] Parts = [];
    }
}

/// <summary>
/// Engine textures on the GPU, keyed by texture id and refreshed when the texture's version moves on;
/// freed when unused for a while or released.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private const long EvictAfterFrames = 1800;

    // Room for a level's pictures from the start, each kept by value: a picture first shown in play adds no object.
    private readonly Dictionary<int, Entry> entries = new(256);
    private readonly List<int> stale = [];
    private readonly ConcurrentQueue<int> released = new();

    public GpuTextures() => Outbreak.Engine.Rendering.Texture2D.Released += released.Enqueue;

    public int Count => entries.Count;

    /// <summary>The GPU copy; <paramref name="repeat"/> sets how UVs outside 0..1 wrap.</summary>
    public Raylib_cs.Texture2D Get(Outbreak.Engine.Rendering.Texture2D texture, bool repeat, long frame)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(entries, texture.Id);
        if (Unsafe.IsNullRef(ref e))
        {
            entries[texture.Id] = new Entry { Texture = Load(texture), Version = texture.Version, Filter = (TextureFilter)(-1), Repeat = null };
            e = ref CollectionsMarshal.GetValueRefOrNullRef(entries, texture.Id);
        }
        else if (e.Version != texture.Version)
        {
            // Uploaded again whole: the levels below the picture change with it.
            Raylib.UnloadTexture(e.Texture);
            e.Texture = Load(texture);
            e.Version = texture.Version;
            e.Repeat = null;
            e.Filter = (TextureFilter)(-1);
        }
        e.LastUsed = frame;
        if (e.Filter != texture.Filter)
        {
            e.Filter = texture.Filter;
            if (texture.Filter == TextureFilter.Point) Raylib.SetTextureFilter(e.Texture, Raylib_cs.TextureFilter.Point);
            else
            {
                // Mipmapped and a little anisotropic, so tiled ground stays calm towards the horizon.
                Raylib.SetTextureFilter(e.Texture, Raylib_cs.TextureFilter.Trilinear);
                Raylib.SetTextureFilter(e.Texture, Raylib_cs.TextureFilter.Anisotropic4X);
            }
        }
        if (e.Repeat != repeat)
        {
            e.Repeat = repeat;
            Raylib.SetTextureWrap(e.Texture, repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        }
        return e.Texture;
    }

    public void Evict(long frame)
    {
        stale.Clear();
        foreach (var (id, e) in entries)
            if (frame - e.LastUsed > EvictAfterFrames) stale.Add(id);
        foreach (var id in stale)
        {
            Raylib.UnloadTexture(entries[id].Texture);
            entries.Remove(id);
        }
    }

    /// <summary>Frees the GPU copies of textures released since the last call; call once a frame.</summary>
    public void FreeReleased()
    {
        while (released.TryDequeue(out var id))
            if (entries.Remove(id, out var e)) Raylib.UnloadTexture(e.Texture);
    }

    public void Dispose()
    {
        Outbreak.Engine.Rendering.Texture2D.Released -= released.Enqueue;
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
    }

    // The levels live only until the driver has copied them: in native memory, so a picture first shown in play
    // (an icon, a kind of zombie coming into view) leaves no garbage behind.
    private static Raylib_cs.Texture2D Load(Outbreak.Engine.Rendering.Texture2D texture)
    {
        var (w, h) = (texture.Width, texture.Height);
        var size = MipChain.Size(w, h);
        var p = (byte*)NativeMemory.Alloc((nuint)size);
        try
        {
            MipChain.Build(texture.Pixels, w, h, new Span<byte>(p, size));
            return Raylib.LoadTextureFromImage(RaylibConvert.ImageOf(p, w, h, MipChain.Levels(w, h)));
        }
        finally
        {
            NativeMemory.Free(p);
        }
    }

    private struct Entry
    {
        public Raylib_cs.Texture2D Texture;
        public int Version;
        public long LastUsed;
        public TextureFilter Filter;
        public bool? Repeat;
    }
}
