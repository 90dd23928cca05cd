namespace Tovel.Engine.Core;

/// <summary>A 32-bit FNV-1a hash of a string's UTF-16 code units: the same in every run and process.</summary>
public static class StableHash
{
    public static int Of(string text)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in text)
            {
                h = (h ^ (ch & 0xFFu)) * 16777619u;
                h = (h ^ (uint)(ch >> 8)) * 16777619u;
            }
            return (int)h;
        }
    }
}
