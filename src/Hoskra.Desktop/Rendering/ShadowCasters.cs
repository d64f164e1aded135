using System.Numerics;

namespace Hoskra.Desktop;

/// <summary>
/// The moving things that cast the torch's shadow in a frame, drawn grouped by mesh: the copies of
/// one mesh (the same arm of every zombie of a kind, a row of crates) go in one instanced draw
/// instead of one draw each. Depth has no material, so the mesh alone decides the group. The
/// arrays grow to the largest frame and are kept.
/// </summary>
internal sealed class ShadowCasters
{
    private GpuMesh[] _meshes = new GpuMesh[128];
    private Matrix4x4[] _worlds = new Matrix4x4[128];
    private int[] _keys = new int[128], _order = new int[128];
    private Matrix4x4[] _run = new Matrix4x4[32];
    private int _count;

    public int Count => _count;

    public void Clear() => _count = 0;

    /// <param name="world">The caster's own transform (as the scene keeps it, not raylib's).</param>
    public void Add(GpuMesh mesh, in Matrix4x4 world)
    {
        if (_count == _meshes.Length)
        {
            int n = _count * 2;
            Array.Resize(ref _meshes, n);
            Array.Resize(ref _worlds, n);
            Array.Resize(ref _keys, n);
            Array.Resize(ref _order, n);
        }
        _meshes[_count] = mesh;
        _worlds[_count] = world;
        // The vertex array names the uploaded mesh; a run below still checks the mesh itself.
        _keys[_count] = (int)mesh.Mesh.VaoId;
        _order[_count] = _count;
        _count++;
    }

    /// <summary>
    /// Hands the groups over: <paramref name="one"/> for a mesh cast once, <paramref name="many"/>
    /// for a run of copies (raylib's matrices). Returns the draws made.
    /// </summary>
    public int Draw(Action<GpuMesh, Matrix4x4> one, ManyDraw many)
    {
        if (_count == 0) return 0;
        Array.Sort(_keys, _order, 0, _count);
        int draws = 0;
        for (int start = 0; start < _count;)
        {
            var mesh = _meshes[_order[start]];
            int end = start + 1;
            while (end < _count && ReferenceEquals(_meshes[_order[end]], mesh)) end++;
            int n = end - start;
            if (n == 1) one(mesh, _worlds[_order[start]]);
            else
            {
                if (_run.Length < n) _run = new Matrix4x4[Math.Max(n, _run.Length * 2)];
                for (int k = 0; k < n; k++) _run[k] = ViewMath.ForRaylib(_worlds[_order[start + k]]);
                many(mesh, _run, n);
            }
            draws++;
            start = end;
        }
        // No mesh is held past the frame.
        Array.Clear(_meshes, 0, _count);
        _count = 0;
        return draws;
    }

    public delegate void ManyDraw(GpuMesh mesh, Matrix4x4[] transforms, int count);
}
