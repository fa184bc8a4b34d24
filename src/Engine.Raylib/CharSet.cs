/*
 * Answers membership by binary search over range starts, relying on the constructor to sort and
 * merge the ranges first.
 */
namespace ForestFeast.Engine.RaylibBackend;

/// <summary>A set of Unicode code points kept as sorted, merged, inclusive ranges.</summary>
public sealed class CharSet : IGlyphCoverage
{
    private readonly int[] _starts, _ends;

    public static readonly CharSet Empty = new(Array.Empty<(int, int)>());

    public CharSet(IEnumerable<(int First, int Last)> ranges)
    {
        var sorted = ranges.Where(r => r.Last >= r.First).OrderBy(r => r.First).ToList();
        var starts = new List<int>();
        var ends = new List<int>();
        foreach (var (a, b) in sorted)
        {
            // Adjacent ranges merge too: (1,3) then (4,9) gives 1 to 9; Max keeps the longer end
            // when one range contains the other.
            if (ends.Count > 0 && a <= ends[^1] + 1) { ends[^1] = Math.Max(ends[^1], b); continue; }
            starts.Add(a);
            ends.Add(b);
        }
        _starts = starts.ToArray();
        _ends = ends.ToArray();
    }

    public static CharSet Of(string chars) => new(chars.EnumerateRunes().Select(r => (r.Value, r.Value)));

    public bool Has(int codepoint)
    {
        int i = Array.BinarySearch(_starts, codepoint);
        if (i >= 0) return true;
        // A miss gives the complement of the next larger start's index, so this yields the range
        // before it, or -1.
        i = ~i - 1;
        return i >= 0 && codepoint <= _ends[i];
    }
}
