namespace Hoskra.Desktop;

/// <summary>A sort key: distance in front of the eye and the index it belongs to.</summary>
internal struct DepthKey
{
    public float Depth;
    public int Index;

    /// <summary>Near to far; insertion sort, since it allocates nothing and the lists are short.</summary>
    public static void SortNearFirst(DepthKey[] keys, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var x = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j].Depth > x.Depth) { keys[j + 1] = keys[j]; j--; }
            keys[j + 1] = x;
        }
    }
}
