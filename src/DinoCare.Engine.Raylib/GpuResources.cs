/*
 * Keeps the GPU copies of engine meshes and textures in step with their sources. A draw asks for a
 * handle; the record in the source's BackendData answers at once if its owner and version match,
 * and otherwise the data is uploaded or refreshed first. The two lists hold the same records, so
 * that Release and Dispose can find what this instance made. The calls go straight to Raylib, so
 * they need its window and graphics context to be open, Dispose included.
 */
using Raylib_cs;
using EngineMesh = DinoCare.Engine.Rendering.Mesh;
using EngineTexture = DinoCare.Engine.Rendering.Texture2D;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace DinoCare.Engine.Raylib;

/// <summary>
/// Uploads engine meshes and textures to the GPU the first time they are drawn and again after their
/// version changes; the upload is kept in the object's BackendData. Everything uploaded is freed on dispose.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>
    /// Holds a strong reference to each source, so a drawn mesh stays in memory until Release or
    /// Dispose drops its entry.
    /// </summary>
    private readonly List<(EngineMesh Source, GpuMesh Gpu)> _meshes = [];
    private readonly List<(EngineTexture Source, GpuTexture Gpu)> _textures = [];
    private readonly TextureFilter _smoothFilter;
    /// <summary>
    /// Wraps the default texture that Raylib itself owns, so it is not listed in _textures and
    /// Dispose leaves it alone.
    /// </summary>
    private RlTexture _white;

    /// <param name="blendMipmaps">Smooth textures blend two mipmap levels (trilinear); otherwise the nearest level only, which a software rasteriser reads in about half the time and looks the same on the worlds' soft tiles.</param>
    public GpuResources(bool blendMipmaps = true)
    {
        _smoothFilter = blendMipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear;
        _white = new RlTexture
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    /// <summary>A 1×1 white texture for surfaces without one.</summary>
    public RlTexture White => _white;

    /// <summary>The mesh's upload, made or refreshed as needed; false for an empty mesh.</summary>
    public bool TryGetMesh(EngineMesh mesh, out RlMesh uploaded)
    {
        uploaded = default;
        if (mesh.Positions.Length == 0 || mesh.Indices.Length == 0)
        {
            return false;
        }

        // A record made by another GpuResources does not count: its handle belongs to that
        // instance, so this one uploads its own and takes over BackendData.
        if (mesh.BackendData is GpuMesh gpu && gpu.Owner == this)
        {
            if (gpu.Version != mesh.Version)
            {
                // The vertex and index counts may have changed, so the old buffers are dropped and
                // the whole mesh is uploaded again. The record stays the same object, so its entry
                // in _meshes sees the new handle.
                Raylib_cs.Raylib.UnloadMesh(gpu.Handle);
                gpu.Handle = Upload(mesh);
                gpu.Version = mesh.Version;
            }
        }
        else
        {
            gpu = new GpuMesh(this, Upload(mesh), mesh.Version);
            mesh.BackendData = gpu;
            _meshes.Add((mesh, gpu));
        }

        uploaded = gpu.Handle;
        return true;
    }

    /// <summary>Frees the mesh's upload now (it is made again if the mesh is drawn later).</summary>
    public void Release(EngineMesh mesh)
    {
        // A linear search by reference; a mesh not listed here is left as it is. Removing inside
        // the loop works because the method returns straight after.
        for (int i = 0; i < _meshes.Count; i++)
        {
            var (source, gpu) = _meshes[i];
            if (ReferenceEquals(source, mesh))
            {
                Raylib_cs.Raylib.UnloadMesh(gpu.Handle);
                _meshes.RemoveAt(i);
                // BackendData may by now hold another instance's record, which must stay.
                if (ReferenceEquals(source.BackendData, gpu))
                {
                    source.BackendData = null;
                }

                return;
            }
        }
    }

    /// <summary>The texture's upload, made or refreshed as needed.</summary>
    public RlTexture GetTexture(EngineTexture texture)
    {
        if (texture.BackendData is GpuTexture gpu && gpu.Owner == this)
        {
            if (gpu.Version != texture.Version)
            {
                // Overwrites the pixels in place at the size the texture was created with, so a
                // new version may change the pixels but not the width or height. Only the base
                // level is written, hence the mipmaps are made again.
                Raylib_cs.Raylib.UpdateTexture<byte>(gpu.Handle, texture.Pixels);
                Raylib_cs.Raylib.GenTextureMipmaps(ref gpu.Handle);
                gpu.Version = texture.Version;
            }

            // Smooth is compared apart from the version, so switching it changes only the filter
            // and uploads no pixels.
            if (gpu.Smooth != texture.Smooth)
            {
                gpu.Smooth = texture.Smooth;
                Raylib_cs.Raylib.SetTextureFilter(gpu.Handle, texture.Smooth ? _smoothFilter : TextureFilter.Point);
            }

            return gpu.Handle;
        }

        RlTexture handle;
        // The image only borrows the managed array, pinned while Raylib copies it to the GPU; it
        // must not be unloaded, as Raylib did not allocate those pixels.
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            handle = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }

        // Mipmaps come before the filter: Raylib applies trilinear filtering only when the handle
        // already counts more than one level.
        Raylib_cs.Raylib.GenTextureMipmaps(ref handle);
        Raylib_cs.Raylib.SetTextureFilter(handle, texture.Smooth ? _smoothFilter : TextureFilter.Point);
        Raylib_cs.Raylib.SetTextureWrap(handle, TextureWrap.Repeat);
        var created = new GpuTexture(this, handle, texture.Version, texture.Smooth);
        texture.BackendData = created;
        _textures.Add((texture, created));
        return handle;
    }

    public void Dispose()
    {
        // Clears BackendData only where it still points to this instance's record, so such a
        // source drawn later is uploaded afresh elsewhere and no freed handle is reused.
        foreach (var (source, gpu) in _meshes)
        {
            Raylib_cs.Raylib.UnloadMesh(gpu.Handle);
            if (ReferenceEquals(source.BackendData, gpu))
            {
                source.BackendData = null;
            }
        }

        foreach (var (source, gpu) in _textures)
        {
            Raylib_cs.Raylib.UnloadTexture(gpu.Handle);
            if (ReferenceEquals(source.BackendData, gpu))
            {
                source.BackendData = null;
            }
        }

        _meshes.Clear();
        _textures.Clear();
    }

    /// <summary>
    /// The count is in elements, not bytes: 12 floats ask for 48 bytes.
    /// </summary>
    private static T* Alloc<T>(int count)
        where T : unmanaged =>
        (T*)Raylib_cs.Raylib.MemAlloc((uint)(count * sizeof(T)));

    /// <summary>
    /// Copies the mesh into unmanaged arrays and sends them to the GPU. Normals and Uvs need an
    /// entry for each position, as do Colors and Parts when present; a shorter array throws.
    /// </summary>
    private static RlMesh Upload(EngineMesh mesh)
    {
        int n = mesh.Positions.Length;
        var m = new RlMesh
        {
            VertexCount = n,
            TriangleCount = mesh.Indices.Length / 3,
        };

        // Raylib frees these arrays itself in UnloadMesh, so they come from its allocator.
        m.Vertices = Alloc<float>(n * 3);
        m.Normals = Alloc<float>(n * 3);
        m.TexCoords = Alloc<float>(n * 2);
        for (int i = 0; i < n; i++)
        {
            var p = mesh.Positions[i];
            var nr = mesh.Normals[i];
            var uv = mesh.Uvs[i];
            // The arrays are flat: vertex 2 fills floats 6 to 8 of the positions and normals, and
            // 4 and 5 of the texture coordinates.
            m.Vertices[(i * 3) + 0] = p.X;
            m.Vertices[(i * 3) + 1] = p.Y;
            m.Vertices[(i * 3) + 2] = p.Z;
            m.Normals[(i * 3) + 0] = nr.X;
            m.Normals[(i * 3) + 1] = nr.Y;
            m.Normals[(i * 3) + 2] = nr.Z;
            m.TexCoords[(i * 2) + 0] = uv.X;
            m.TexCoords[(i * 2) + 1] = uv.Y;
        }

        // Without colours the pointer stays null, and Raylib then feeds the shader white for each
        // vertex.
        if (mesh.Colors is { } colors)
        {
            m.Colors = Alloc<byte>(n * 4);
            for (int i = 0; i < n; i++)
            {
                var (r, g, b, a) = colors[i].ToBytes();
                m.Colors[(i * 4) + 0] = r;
                m.Colors[(i * 4) + 1] = g;
                m.Colors[(i * 4) + 2] = b;
                m.Colors[(i * 4) + 3] = a;
            }
        }

        if (mesh.Parts is { } parts)
        {
            // A merged model's part numbers ride in the second texture coordinates (x; y unused).
            m.TexCoords2 = Alloc<float>(n * 2);
            for (int i = 0; i < n; i++)
            {
                m.TexCoords2[(i * 2) + 0] = parts[i];
                m.TexCoords2[(i * 2) + 1] = 0f;
            }
        }

        // Indices are 16-bit, so a single mesh can address vertices 0 to 65535 and no more.
        m.Indices = Alloc<ushort>(mesh.Indices.Length);
        for (int i = 0; i < mesh.Indices.Length; i++)
        {
            m.Indices[i] = mesh.Indices[i];
        }

        // Writes the buffer ids into m, so m is returned only afterwards; false asks for static
        // buffers, which suits meshes that are replaced whole.
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// A class rather than a struct, so BackendData and the _meshes entry share one record and a
    /// refresh reaches both.
    /// </summary>
    private sealed class GpuMesh(GpuResources owner, RlMesh handle, int version)
    {
        public GpuResources Owner { get; } = owner;

        public RlMesh Handle { get; set; } = handle;

        public int Version { get; set; } = version;
    }

    private sealed class GpuTexture(GpuResources owner, RlTexture handle, int version, bool smooth)
    {
        /// <summary>
        /// A field, not a property, because GenTextureMipmaps takes it by ref to update its mipmap
        /// count.
        /// </summary>
        public RlTexture Handle = handle;

        public GpuResources Owner { get; } = owner;

        public int Version { get; set; } = version;

        public bool Smooth { get; set; } = smooth;
    }
}
