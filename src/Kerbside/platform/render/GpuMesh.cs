using RL = Raylib_cs;

namespace Kerbside.Engine;

/// <summary>A mesh's copy in GPU buffers: one raylib mesh per 16-bit piece. Only made while a window is open.</summary>
internal sealed unsafe class GpuMesh
{
    public readonly RL.Mesh[] parts;
    public readonly int version;

    GpuMesh(RL.Mesh[] parts, int version)
    {
        this.parts = parts;
        this.version = version;
    }

    public static GpuMesh Upload(Mesh mesh)
    {
        var chunks = MeshSplitter.Split(mesh);
        var parts = new RL.Mesh[chunks.Count];
        for (int i = 0; i < chunks.Count; i++) parts[i] = UploadChunk(chunks[i]);
        return new GpuMesh(parts, mesh.version);
    }

    static RL.Mesh UploadChunk(MeshChunk c)
    {
        int n = c.vertices.Length;
        var m = new RL.Mesh(n, c.indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocIndices();
        for (int i = 0; i < n; i++)
        {
            var p = c.vertices[i];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var q = c.normals[i];
            m.Normals[i * 3] = q.X; m.Normals[i * 3 + 1] = q.Y; m.Normals[i * 3 + 2] = q.Z;
        }
        if (c.colors != null)
        {
            m.AllocColors();
            for (int i = 0; i < n; i++)
            {
                var col = c.colors[i];
                m.Colors[i * 4] = Byte(col.r); m.Colors[i * 4 + 1] = Byte(col.g);
                m.Colors[i * 4 + 2] = Byte(col.b); m.Colors[i * 4 + 3] = Byte(col.a);
            }
        }
        if (c.uv != null)
        {
            m.AllocTexCoords();
            for (int i = 0; i < n; i++) { m.TexCoords[i * 2] = c.uv[i].X; m.TexCoords[i * 2 + 1] = c.uv[i].Y; }
        }
        for (int i = 0; i < c.indices.Length; i++) m.Indices[i] = c.indices[i];
        RL.Raylib.UploadMesh(ref m, false);
        // The GPU has its copy; the managed mesh keeps the CPU one.
        FreeCpu(ref m);
        return m;
    }

    static void FreeCpu(ref RL.Mesh m)
    {
        RL.Raylib.MemFree(m.Vertices); m.Vertices = null;
        RL.Raylib.MemFree(m.Normals); m.Normals = null;
        RL.Raylib.MemFree(m.Indices); m.Indices = null;
        if (m.Colors != null) { RL.Raylib.MemFree(m.Colors); m.Colors = null; }
        if (m.TexCoords != null) { RL.Raylib.MemFree(m.TexCoords); m.TexCoords = null; }
    }

    public void Unload()
    {
        foreach (var p in parts) RL.Raylib.UnloadMesh(p);
    }

    internal static byte Byte(float v) => (byte)(Mathf.Clamp01(v) * 255f + 0.5f);
}
