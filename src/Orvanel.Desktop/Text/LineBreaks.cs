using System.Runtime.InteropServices;

namespace Orvanel.Desktop.Text;

/// <summary>
/// Where a line may break. Thai is written without spaces between words, so it needs a dictionary: the
/// system's ICU line breaker when one can be loaded, else a syllable rule that breaks less often but
/// never inside a cluster.
/// </summary>
internal static class LineBreaks
{
    /// <summary>Sets <paramref name="breakBefore"/>[i] when a line may start at char i (0 &lt; i &lt; length).</summary>
    public static void Find(ReadOnlySpan<char> text, Span<bool> breakBefore)
    {
        breakBefore.Clear();
        if (text.Length < 2) return;
        if (Icu.TryFind(text, breakBefore)) return;
        FindBySpacesAndSyllables(text, breakBefore);
    }

    internal static void FindBySpacesAndSyllables(ReadOnlySpan<char> text, Span<bool> breakBefore)
    {
        for (int i = 1; i < text.Length; i++)
        {
            char prev = text[i - 1], c = text[i];
            if (IsSpace(prev) && !IsSpace(c)) { breakBefore[i] = true; continue; }
            if ((prev == '-' || prev == '/' || prev == '\u2013' || prev == '\u2014') && char.IsLetter(c) && i >= 2 && char.IsLetter(text[i - 2]))
            {
                breakBefore[i] = true;
                continue;
            }
            if (IsThai(prev) && IsThai(c)) breakBefore[i] = ThaiSyllableStarts(text, i);
        }
    }

    static bool IsSpace(char c) => c == ' ' || c == '\t' || c == '\u3000';
    static bool IsThai(char c) => c >= '\u0E00' && c <= '\u0E7F';
    static bool IsThaiConsonant(char c) => c >= '\u0E01' && c <= '\u0E2E';
    static bool IsLeadingVowel(char c) => c >= '\u0E40' && c <= '\u0E44';

    // A consonant starts a syllable when a vowel or tone mark follows it; a leading vowel always does.
    static bool ThaiSyllableStarts(ReadOnlySpan<char> text, int i)
    {
        char prev = text[i - 1], c = text[i];
        if (IsLeadingVowel(prev)) return false;
        if (IsLeadingVowel(c)) return true;
        // The two letters after a leading vowel belong to it (ใหญ่, เกม).
        if (i >= 2 && IsLeadingVowel(text[i - 2])) return false;
        if (!IsThaiConsonant(c)) return false;
        // ร ล ว after a consonant are usually the second half of a cluster (คร, ปล, กว).
        if ((c == '\u0E23' || c == '\u0E25' || c == '\u0E27') && IsThaiConsonant(prev)) return false;
        if (i + 1 >= text.Length) return false;
        char next = text[i + 1];
        if (next == '\u0E4C') return false; // a silenced letter stays with its syllable
        return (next >= '\u0E30' && next <= '\u0E3A') || (next >= '\u0E47' && next <= '\u0E4B') || next == '\u0E4D';
    }

    /// <summary>The line breaker of the system's ICU, found by library name and version suffix.</summary>
    static unsafe class Icu
    {
        const int LineIterator = 2, Done = -1;
        static bool loaded, available;
        static IntPtr iterator;
        static delegate* unmanaged[Cdecl]<int, byte*, char*, int, int*, IntPtr> open;
        static delegate* unmanaged[Cdecl]<IntPtr, char*, int, int*, void> setText;
        static delegate* unmanaged[Cdecl]<IntPtr, int> first;
        static delegate* unmanaged[Cdecl]<IntPtr, int> next;

        public static bool TryFind(ReadOnlySpan<char> text, Span<bool> breakBefore)
        {
            if (!loaded) Load();
            if (!available) return false;
            int status = 0;
            fixed (char* p = text)
            {
                setText(iterator, p, text.Length, &status);
                if (status > 0) return false;
                first(iterator);
                for (int b = next(iterator); b != Done; b = next(iterator))
                    if (b > 0 && b < text.Length) breakBefore[b] = true;
            }
            return true;
        }

        static void Load()
        {
            loaded = true;
            try
            {
                foreach (var (lib, suffix) in Candidates())
                {
                    if (!NativeLibrary.TryLoad(lib, out var handle)) continue;
                    if (TryBind(handle, suffix)) { available = true; return; }
                    NativeLibrary.Free(handle);
                }
            }
            catch (Exception) { available = false; }
        }

        static IEnumerable<(string lib, string suffix)> Candidates()
        {
            if (OperatingSystem.IsWindows())
            {
                yield return ("icu.dll", "");
                yield return ("icuuc.dll", "");
                yield break;
            }
            if (OperatingSystem.IsMacOS())
            {
                yield return ("/usr/lib/libicucore.dylib", "");
                yield break;
            }
            for (int v = 90; v >= 50; v--) yield return ($"libicuuc.so.{v}", "_" + v);
        }

        static bool TryBind(IntPtr handle, string suffix)
        {
            IntPtr fOpen = Export(handle, "ubrk_open", suffix), fSet = Export(handle, "ubrk_setText", suffix),
                fFirst = Export(handle, "ubrk_first", suffix), fNext = Export(handle, "ubrk_next", suffix);
            if (fOpen == 0 || fSet == 0 || fFirst == 0 || fNext == 0) return false;
            open = (delegate* unmanaged[Cdecl]<int, byte*, char*, int, int*, IntPtr>)fOpen;
            setText = (delegate* unmanaged[Cdecl]<IntPtr, char*, int, int*, void>)fSet;
            first = (delegate* unmanaged[Cdecl]<IntPtr, int>)fFirst;
            next = (delegate* unmanaged[Cdecl]<IntPtr, int>)fNext;
            int status = 0;
            byte* root = stackalloc byte[1];
            root[0] = 0;
            iterator = open(LineIterator, root, null, 0, &status);
            return iterator != 0 && status <= 0;
        }

        static IntPtr Export(IntPtr handle, string name, string suffix)
        {
            if (suffix.Length > 0 && NativeLibrary.TryGetExport(handle, name + suffix, out var f)) return f;
            return NativeLibrary.TryGetExport(handle, name, out var g) ? g : 0;
        }
    }
}
