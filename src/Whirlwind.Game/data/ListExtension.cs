using Whirlwind.Engine;

namespace Extensions;

/// <summary>List helpers.</summary>
public static class ListExtension
{
    /// <summary>Shuffles in place (forward Fisher–Yates) with the shared random generator.</summary>
    public static void Shuffle<T>(this IList<T> ts)
    {
        int n = ts.Count;
        for (int i = 0; i < n - 1; i++)
        {
            int r = SharedRandom.Range(i, n);
            (ts[i], ts[r]) = (ts[r], ts[i]);
        }
    }
}
