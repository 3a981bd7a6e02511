using System.Numerics;

namespace Corvane.Platform.Rendering;

/// <summary>
/// Cuts a mesh's triangles, in their own order, into runs that each stay within a small box, so that a renderer can
/// skip the runs out of view. Scenery is built piece by piece, so consecutive triangles mostly lie together; keeping
/// the order keeps the picture exactly as one draw of the whole mesh gives it.
/// </summary>
public static class MeshRuns
{
    // How big the runs' boxes may be on average, against the whole mesh's, for the cut to pay.
    private const float MaxRunShare = 0.35f;

    /// <summary>
    /// The first triangle of each run, ascending from 0: at most <paramref name="maxRuns"/> runs of at least
    /// <paramref name="minTriangles"/> triangles. A single run when the mesh is too small to cut, or when its runs
    /// would not be much smaller than the whole.
    /// </summary>
    public static List<int> Split(Mesh mesh, int maxRuns, int minTriangles)
    {
        var starts = new List<int> { 0 };
        int triangles = mesh.IndexCount / 3;
        if (maxRuns <= 1 || triangles < 2 * minTriangles) return starts;
        var whole = mesh.Bounds.Size.Length();
        if (!(whole > 0f)) return starts;
        var v = mesh.Vertices;
        var ind = mesh.Indices;
        // A run ends once it has enough triangles and the next one would stretch its box past the limit; too many
        // runs, and the limit grows.
        for (float limit = whole / 4f; ; limit *= 1.5f)
        {
            starts.Clear();
            starts.Add(0);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            int count = 0;
            for (int t = 0; t < triangles && starts.Count <= maxRuns; t++)
            {
                var a = v[ind[3 * t]];
                var b = v[ind[3 * t + 1]];
                var c = v[ind[3 * t + 2]];
                var lo = Vector3.Min(Vector3.Min(Vector3.Min(min, a), b), c);
                var hi = Vector3.Max(Vector3.Max(Vector3.Max(max, a), b), c);
                if (count >= minTriangles && triangles - t >= minTriangles && (hi - lo).Length() > limit)
                {
                    starts.Add(t);
                    lo = Vector3.Min(Vector3.Min(a, b), c);
                    hi = Vector3.Max(Vector3.Max(a, b), c);
                    count = 0;
                }
                (min, max) = (lo, hi);
                count++;
            }
            if (starts.Count <= maxRuns) return Tight(v, ind, starts, triangles, whole) ? starts : [0];
            if (limit > whole)
            {
                starts.RemoveRange(1, starts.Count - 1);
                return starts;
            }
        }
    }

    /// <summary>
    /// Whether the runs' boxes are on average well inside the whole mesh's: otherwise (pieces built all over the
    /// place) nearly every run is in view whenever the mesh is, and cutting only adds draws.
    /// </summary>
    private static bool Tight(Span<Vector3> v, Span<int> ind, List<int> starts, int triangles, float whole)
    {
        if (starts.Count < 2) return true;
        float sum = 0f;
        for (int r = 0; r < starts.Count; r++)
        {
            int end = r + 1 < starts.Count ? starts[r + 1] : triangles;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = starts[r] * 3; i < end * 3; i++)
            {
                min = Vector3.Min(min, v[ind[i]]);
                max = Vector3.Max(max, v[ind[i]]);
            }
            sum += (max - min).Length();
        }
        return sum / starts.Count <= MaxRunShare * whole;
    }
}
