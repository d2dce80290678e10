/*
 * Pins down what StringUtil does with text, letter tables, shuffles and button captions, including
 * its odd cases. The test runner builds a new instance for each test case, so every case gets its
 * own temp folder and settings store, which the constructor puts behind the static Prefs. The
 * random generator and the log event are static too: Dispose unseeds the first, and tests that
 * listen to the second detach in a finally block. Random code is tested either by comparing
 * generator states after a fixed seed or by running it often enough to see every outcome.
 */
using Orvanel.Engine;
using Orvanel.PlatformServices;

namespace Orvanel.Tests.Text;

public sealed class StringUtilTests : IDisposable
{
    readonly TempDir dir = new();
    readonly SqliteSettingsStore store;

    public StringUtilTests()
    {
        // The field initializer has already created the folder by the time the store opens in it.
        store = SqliteSettingsStore.Open(dir.Path);
        Prefs.Store = store;
        Logs.isDebug = true;
    }

    /// <summary>
    /// The order matters: the store closes before its folder is deleted, because TempDir swallows
    /// the error from a file still in use and would leave the folder behind. Prefs gets a memory
    /// store so that later code does not reach the closed one.
    /// </summary>
    public void Dispose()
    {
        GameRandom.Unseed();
        store.Dispose();
        Prefs.Store = new MemorySettingsStore();
        dir.Dispose();
    }

    /// <summary>
    /// Just the first character is raised, so a leading space or digit leaves the text as it was.
    /// Null comes back as an empty string.
    /// </summary>
    [Theory]
    [InlineData("a", "A")]
    [InlineData("paris est belle", "Paris est belle")]
    [InlineData("élan", "Élan")]
    [InlineData("1st place", "1st place")]
    [InlineData(" space first", " space first")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void FirtsCapital(string? s, string expected) => Assert.Equal(expected, StringUtil.firtsCapital(s));

    /// <summary>
    /// The text is trimmed before its end is looked at, so "Paris.   " loses its dot as well. An
    /// ending of three dots is kept as an ellipsis, while "Hmm.." loses both dots.
    /// </summary>
    [Theory]
    [InlineData("Paris.", "Paris")]
    [InlineData("Wait...", "Wait...")]
    [InlineData("Hmm..", "Hmm")]
    [InlineData("Paris.   ", "Paris")]
    [InlineData("  Paris  ", "Paris")]
    [InlineData(".", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void DeleteFinalDOT(string? s, string expected) => Assert.Equal(expected, StringUtil.deleteFinalDOT(s));

    /// <summary>
    /// Text is lower-cased, spaces and the punctuation , . ; : ' " - are dropped, and accented
    /// vowels fold to plain ones. The letters ñ, ç, å, ý and ß stay distinct, and so do ?, !,
    /// brackets and digits: "Ça va? (oui!) 42" becomes "çava?(oui!)42".
    /// </summary>
    [Theory]
    [InlineData("L'Àrea-Gran, ôté", "lareagranote")]
    [InlineData("Ñandú", "ñandu")]
    [InlineData("\"Quoi;donc: Ça.\"", "quoidoncça")]
    [InlineData("Straße, Åsa, Ýr", "straßeåsaýr")]
    [InlineData("Ça va? (oui!) 42", "çava?(oui!)42")]
    [InlineData("ÄÖÜ àáäâã èéëê ìíïî òóöôõ ùúüû", "aouaaaaaeeeeiiiiooooouuuu")]
    [InlineData("Привет мир", "приветмир")]
    [InlineData("\tword\n", "word")]
    public void ClearTextStatic(string word, string expected) => Assert.Equal(expected, StringUtil.clearTextStatic(word));

    /// <summary>
    /// Each single character is compared with the whole of the second argument, case included. That
    /// is why "an" scores 0 in "banana" although it occurs there twice.
    /// </summary>
    [Theory]
    [InlineData("banana", "a", 3)]
    [InlineData("banana", "an", 0)]
    [InlineData("banana", "", 0)]
    [InlineData("", "a", 0)]
    [InlineData("Banana", "b", 0)]
    public void Count_compares_single_characters(string txt, string what, int expected)
    {
        var lines = new List<string>();
        void Listen(string level, string line) => lines.Add(line);
        PlatformLog.Written += Listen;
        try { Assert.Equal(expected, StringUtil.Count(txt, what)); }
        finally { PlatformLog.Written -= Listen; }
        // Count also logs its result, and the number must be the last line written.
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), lines.Last());
    }

    /// <summary>
    /// The limit is the range of a 32-bit int: 2147483647 passes and 2147483648 does not. Outer
    /// spaces and a sign are allowed; decimals, thousands separators and hex are not.
    /// </summary>
    [Theory]
    [InlineData(" 42 ", true)]
    [InlineData("-7", true)]
    [InlineData("+5", true)]
    [InlineData("2147483647", true)]
    [InlineData("-2147483648", true)]
    [InlineData("2147483648", false)]
    [InlineData("99999999999", false)]
    [InlineData("4.2", false)]
    [InlineData("1,000", false)]
    [InlineData("0x1F", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void IsNumber(string? s, bool expected) => Assert.Equal(expected, StringUtil.isNumber(s));

    /// <summary>
    /// Spanish adds Ñ after N, Catalan, French and Portuguese add Ç after C, German puts ß at the
    /// end, and Italian drops X, giving 25. Any other code, even an unknown one such as "EN-x",
    /// gets the English letters.
    /// </summary>
    [Theory]
    [InlineData("es", 27, "A B C D E F G H I J K L M N Ñ O P Q R S T U V W X Y Z")]
    [InlineData("ca", 27, "A B C Ç D E F G H I J K L M N O P Q R S T U V W X Y Z")]
    [InlineData("fr", 27, "A B C Ç D E F G H I J K L M N O P Q R S T U V W X Y Z")]
    [InlineData("pt", 27, "A B C Ç D E F G H I J K L M N O P Q R S T U V W X Y Z")]
    [InlineData("it", 25, "A B C D E F G H I J K L M N O P Q R S T U V W Y Z")]
    [InlineData("de", 27, "A B C D E F G H I J K L M N O P Q R S T U V W X Y Z ß")]
    [InlineData("nl", 26, "A B C D E F G H I J K L M N O P Q R S T U V W X Y Z")]
    [InlineData("en", 26, "A B C D E F G H I J K L M N O P Q R S T U V W X Y Z")]
    [InlineData("ru", 26, "A B C D E F G H I J K L M N O P Q R S T U V W X Y Z")]
    [InlineData("th", 26, "A B C D E F G H I J K L M N O P Q R S T U V W X Y Z")]
    [InlineData("EN-x", 26, "A B C D E F G H I J K L M N O P Q R S T U V W X Y Z")]
    public void Letter_tables_follow_the_saved_language(string code, int size, string ordered)
    {
        Prefs.SetString(Idioma.IDIOMA, code);
        var inOrder = StringUtil.getLettersArrayOrdre();
        var plain = StringUtil.getLettersArray();
        Assert.Equal(ordered, string.Join(' ', inOrder));
        Assert.Equal(size, plain.Length);
        // Vowels first, then the other letters in the order of the ordered table.
        string[] vowels = ["A", "E", "I", "O", "U"];
        // For "es" the plain table runs A E I O U B C D and so on, with Ñ still after N.
        Assert.Equal(vowels.Concat(inOrder.Where(l => !vowels.Contains(l))), plain);
        // A second call returns the same array, so a caller that changed it would change it for
        // later callers.
        Assert.Same(plain, StringUtil.getLettersArray());
        if (code is not ("es" or "ca" or "fr" or "pt" or "it" or "de" or "nl"))
            Assert.Same(StringUtil.lletresEN, plain);
    }

    /// <summary>The next draw of the shared generator, to tell how many draws an operation made.</summary>
    static int NextDrawAfter(int seed, Action op)
    {
        GameRandom.Seed(seed);
        op();
        return GameRandom.Range(0, int.MaxValue);
    }

    /// <summary>
    /// Gives the reference value: same seed, a known number of draws, then one more. If it equals
    /// NextDrawAfter's result, the operation left the generator where that many draws would.
    /// </summary>
    static int NextDrawAfterDraws(int seed, int draws, int range)
    {
        GameRandom.Seed(seed);
        for (int i = 0; i < draws; i++) GameRandom.Range(0, range);
        return GameRandom.Range(0, int.MaxValue);
    }

    /// <summary>
    /// The string shuffle draws once per element, even for a list of one, while the generic shuffle
    /// draws nothing for a single element. A change in either count would shift every later result
    /// from the same seed. Sorting the four letters shows that none was lost or doubled.
    /// </summary>
    [Fact]
    public void Shuffles_make_their_draws_and_keep_every_element()
    {
        var empty = new List<string?>();
        Assert.Equal(NextDrawAfterDraws(7, 0, 1), NextDrawAfter(7, () => StringUtil.shuffleList(empty)));
        Assert.Empty(empty);

        var one = new List<string?> { "solo" };
        Assert.Equal(NextDrawAfterDraws(7, 1, 1), NextDrawAfter(7, () => StringUtil.shuffleList(one)));
        Assert.Equal(["solo"], one);

        var four = new List<string?> { "a", "b", "c", "d" };
        Assert.Equal(NextDrawAfterDraws(7, 4, 4), NextDrawAfter(7, () => StringUtil.shuffleList(four)));
        Assert.Equal(["a", "b", "c", "d"], four.Order());

        var single = new List<int> { 5 };
        Assert.Equal(NextDrawAfterDraws(7, 0, 1), NextDrawAfter(7, () => StringUtil.Shuffle(single)));
        Assert.Equal([5], single);
    }

    /// <summary>
    /// Three items have 3! = 6 orders. With fair odds, the chance that 300 shuffles miss one of
    /// them is negligible.
    /// </summary>
    [Fact]
    public void The_generic_shuffle_reaches_every_order()
    {
        var orders = new HashSet<string>();
        for (int i = 0; i < 300; i++)
        {
            var list = new List<char> { 'x', 'y', 'z' };
            StringUtil.Shuffle(list);
            orders.Add(new string(list.ToArray()));
        }
        Assert.Equal(6, orders.Count);
    }

    /// <summary>
    /// Comparing the sorted set with the full alphabet checks both ways: no other character
    /// appears, and a and z are both reachable.
    /// </summary>
    [Fact]
    public void Random_letters_are_lower_case_a_to_z()
    {
        var seen = new HashSet<char>();
        for (int i = 0; i < 1000; i++) seen.Add(StringUtil.GetLetterRandom());
        Assert.Equal(Enumerable.Range('a', 26).Select(c => (char)c), seen.Order());
    }

    /// <summary>
    /// The two decoys come first, one on an inactive element and one a disabled label, so a search
    /// that ignored either state would return the wrong text. The real label sits two levels down,
    /// which shows that the search goes deeper than direct children.
    /// </summary>
    [Fact]
    public void A_button_caption_is_its_first_active_label()
    {
        var button = new Element("Button");
        var b = button.Add<Button>();
        var hidden = button.AddChild("Hidden", 0, 0, 10, 10);
        hidden.Add<Label>(l => l.Text = "hidden");
        hidden.SetActive(false);
        var off = button.AddChild("Off", 0, 0, 10, 10);
        off.Add<Label>(l => l.Text = "switched off").IsEnabled = false;
        var deep = button.AddChild("Box", 0, 0, 10, 10).AddChild("Text", 0, 0, 10, 10);
        deep.Add<Label>(l => l.Text = "Play");
        Assert.Equal("Play", StringUtil.getButtonText(b));

        // A button without a label yields an empty string and an error line in the log, not an
        // exception.
        var bare = new Element("Bare").Add<Button>();
        var lines = new List<(string, string)>();
        void Listen(string level, string line) => lines.Add((level, line));
        PlatformLog.Written += Listen;
        try { Assert.Equal("", StringUtil.getButtonText(bare)); }
        finally { PlatformLog.Written -= Listen; }
        Assert.Contains(("error", "text == null"), lines);
    }
}
