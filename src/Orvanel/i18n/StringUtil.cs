/*
 * Gathers helpers for the game's texts and lists: trimming and normalising words, shuffling,
 * finding a button's label, choosing an alphabet for the saved language, and decoding the question
 * bank. Most of them keep no state. The bank methods share one cached key generator, which
 * BankKeys rebuilds when the configured password changes; encoding and decoding both go through
 * it, so they agree on key and IV. The alphabets are static arrays handed out by reference, so a
 * caller that reorders one changes it for all later callers.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Orvanel.Engine;

namespace Orvanel;

/// <summary>Small text and list helpers shared by the game, and the decoding of the question bank's texts.</summary>
public static class StringUtil
{
    public const string QuestionsKeyConfig = "questions.key";
    const string DefaultQuestionsKey = "Cknctjqej_p0";

    /// <summary>
    /// Salt and both counts go into the key derivation with the password. Changing any of them
    /// leaves texts that are already encoded undecodable.
    /// </summary>
    static readonly byte[] salt = new byte[8];
    const int Md5Iterations = 20;
    const int Segments = 1;

    // Strict: a wrong key that happens to pass the padding check must not become a garbled question.
    static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The cached generator and the password it was built from; BankKeys replaces the two together.
    /// </summary>
    static PKCSKeyGenerator? keys;
    static string? keysPassword;

    /// <summary>
    /// These alphabets put the five vowels first and the consonants after them, while the Ordre
    /// ones hold the same letters alphabetically. An index into one therefore does not fit the
    /// other.
    /// </summary>
    public static readonly string[] lletresES = Letters("A E I O U B C D F G H J K L M N Ñ P Q R S T V W X Y Z");
    public static readonly string[] lletresCA = Letters("A E I O U B C Ç D F G H J K L M N P Q R S T V W X Y Z");
    public static readonly string[] lletresEN = Letters("A E I O U B C D F G H J K L M N P Q R S T V W X Y Z");
    public static readonly string[] lletresIT = Letters("A E I O U B C D F G H J K L M N P Q R S T V W Y Z");
    public static readonly string[] lletresFR = Letters("A E I O U B C Ç D F G H J K L M N P Q R S T V W X Y Z");
    public static readonly string[] lletresPT = Letters("A E I O U B C Ç D F G H J K L M N P Q R S T V W X Y Z");
    public static readonly string[] lletresDE = Letters("A E I O U B C D F G H J K L M N P Q R S T V W X Y Z ß");
    public static readonly string[] lletresNL = Letters("A E I O U B C D F G H J K L M N P Q R S T V W X Y Z");

    public static readonly string[] lletresESOrdre = Letters("A B C D E F G H I J K L M N Ñ O P Q R S T U V W X Y Z");
    public static readonly string[] lletresCAOrdre = Letters("A B C Ç D E F G H I J K L M N O P Q R S T U V W X Y Z");
    public static readonly string[] lletresENOrdre = Letters("A B C D E F G H I J K L M N O P Q R S T U V W X Y Z");
    public static readonly string[] lletresITOrdre = Letters("A B C D E F G H I J K L M N O P Q R S T U V W Y Z");
    public static readonly string[] lletresFROrdre = Letters("A B C Ç D E F G H I J K L M N O P Q R S T U V W X Y Z");
    public static readonly string[] lletresPTOrdre = Letters("A B C Ç D E F G H I J K L M N O P Q R S T U V W X Y Z");
    public static readonly string[] lletresDEOrdre = Letters("A B C D E F G H I J K L M N O P Q R S T U V W X Y Z ß");
    public static readonly string[] lletresNLOrdre = Letters("A B C D E F G H I J K L M N O P Q R S T U V W X Y Z");

    static string[] Letters(string spaced) => spaced.Split(' ');

    /// <summary>The password the bank's texts were encoded with; from the configuration, never logged.</summary>
    public static string userNou => GameConfig.Get(QuestionsKeyConfig, DefaultQuestionsKey);

    public static string firtsCapital(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        return char.ToUpperInvariant(s[0]) + s[1..];
    }

    /// <summary>
    /// Drops a closing full stop but keeps an ellipsis. The longest ending is tested first, because
    /// "..." also ends in ".." and ".": "Sí." and "Sí.." both give "Sí", while "Sí..." stays whole.
    /// Surrounding white space goes in every case.
    /// </summary>
    public static string deleteFinalDOT(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        var t = s.Trim();
        if (t.EndsWith("...", StringComparison.Ordinal)) return t;
        if (t.EndsWith("..", StringComparison.Ordinal)) return t[..^2];
        if (t.EndsWith('.')) return t[..^1];
        return t;
    }

    /// <summary>Swaps every position with one drawn from the whole list (n draws).</summary>
    public static void shuffleList(IList<string?> answers)
    {
        int n = answers.Count;
        for (int i = 0; i < n; i++)
        {
            int j = GameRandom.Range(0, n);
            (answers[i], answers[j]) = (answers[j], answers[i]);
        }
    }

    /// <summary>
    /// Settles the list from the back: each round swaps a random element of the first m into place
    /// m - 1, then leaves that place alone. Three items take two draws, from 3 and then from 2; a
    /// list of none or one takes no draw.
    /// </summary>
    public static void Shuffle<T>(IList<T> list)
    {
        int m = list.Count;
        if (m < 2) return;
        while (m >= 2)
        {
            int k = GameRandom.Range(0, m);
            (list[k], list[m - 1]) = (list[m - 1], list[k]);
            m--;
        }
    }

    /// <summary>
    /// 97 is 'a', so the offsets 0 to 25 give 'a' to 'z'.
    /// </summary>
    public static char GetLetterRandom() => (char)(97 + GameRandom.Range(0, 26));

    public static string getButtonText(Button b)
    {
        var label = FirstActiveLabel(b.Element);
        if (label != null) return label.Text;
        PlatformLog.Error("text == null");
        return "";
    }

    /// <summary>
    /// Searches depth first, an element's own labels before its children's. An inactive or
    /// destroyed element ends the search of its whole branch, so a label under a hidden child is
    /// not found.
    /// </summary>
    static Label? FirstActiveLabel(Element e)
    {
        if (!e.ActiveSelf || e.IsDestroyed) return null;
        foreach (var c in e.Components)
            if (c is Label l && l.IsEnabled && !l.IsDestroyed) return l;
        foreach (var child in e.Children)
        {
            var found = FirstActiveLabel(child);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Counts one character, case-sensitively: "Anana" with "a" gives 2. A null text, or a search
    /// string that is not exactly one character long, gives 0.
    /// </summary>
    public static int Count(string? txt, string? txtToCount)
    {
        int count = 0;
        if (txt != null && txtToCount is { Length: 1 })
            foreach (var ch in txt)
                if (ch == txtToCount[0]) count++;
        Logs.info(count.ToString(CultureInfo.InvariantCulture));
        return count;
    }

    /// <summary>
    /// True for what fits an int, with a sign and outer white space allowed: " -5 " passes, "1.5",
    /// "2147483648" and null do not.
    /// </summary>
    public static bool isNumber(string? s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    public static string[] getLettersArray() => Idioma.getIdioma() switch
    {
        "es" => lletresES,
        "ca" => lletresCA,
        "it" => lletresIT,
        "fr" => lletresFR,
        "pt" => lletresPT,
        "de" => lletresDE,
        "nl" => lletresNL,
        _ => lletresEN,
    };

    public static string[] getLettersArrayOrdre() => Idioma.getIdioma() switch
    {
        "es" => lletresESOrdre,
        "ca" => lletresCAOrdre,
        "it" => lletresITOrdre,
        "fr" => lletresFROrdre,
        "pt" => lletresPTOrdre,
        "de" => lletresDEOrdre,
        "nl" => lletresNLOrdre,
        _ => lletresENOrdre,
    };

    /// <summary>
    /// Reduces a word to a form for comparison: "L'Àvia-2" becomes "lavia2". Spaces and the listed
    /// punctuation are dropped and vowels lose their accents, but ñ and ç stay letters of their
    /// own.
    /// </summary>
    public static string clearTextStatic(string? paraula)
    {
        if (string.IsNullOrEmpty(paraula)) return "";
        var sb = new StringBuilder(paraula.Length);
        foreach (var ch in paraula)
        {
            if (ch is ' ' or '\'' or '-' or ',' or '.' or ';' or ':' or '"') continue;
            // Lowering comes first because PlainVowel lists only lower-case accents; 'À' would
            // pass through it unchanged.
            sb.Append(PlainVowel(char.ToLowerInvariant(ch)));
        }
        // Plain spaces are already gone, so this takes off other white space at the ends, such as
        // a tab or line break.
        return sb.ToString().Trim();
    }

    static char PlainVowel(char c) => c switch
    {
        'à' or 'á' or 'ä' or 'â' or 'ã' => 'a',
        'è' or 'é' or 'ë' or 'ê' => 'e',
        'ì' or 'í' or 'ï' or 'î' => 'i',
        'ò' or 'ó' or 'ö' or 'ô' or 'õ' => 'o',
        'ù' or 'ú' or 'ü' or 'û' => 'u',
        _ => c,
    };

    /// <summary>Decodes one stored text of the bank: Base64, then DES-CBC with the key derived from <see cref="userNou"/>.</summary>
    /// <exception cref="FormatException">not Base64</exception>
    /// <exception cref="CryptographicException">the padding check failed</exception>
    /// <exception cref="DecoderFallbackException">the plaintext is not UTF-8</exception>
    public static string? DecryptUsernamePassword(string? cipherText)
    {
        // Null and empty texts come back as they are, without touching the key.
        if (string.IsNullOrEmpty(cipherText)) return cipherText;
        var bytes = Convert.FromBase64String(cipherText);
        return strictUtf8.GetString(BankKeys().Decrypt(bytes));
    }

    /// <summary>The inverse of <see cref="DecryptUsernamePassword"/>, for the bank builder.</summary>
    public static string EncryptForBank(string plain) =>
        Convert.ToBase64String(BankKeys().Encrypt(strictUtf8.GetBytes(plain)));

    /// <summary>Key and IV are the same for every text, so they are derived once per password.</summary>
    static PKCSKeyGenerator BankKeys()
    {
        // Read on each call, so a changed configuration takes effect at the next text.
        var password = userNou;
        if (keys == null || keysPassword != password)
        {
            keys?.Dispose();
            keys = new PKCSKeyGenerator(password, salt, Md5Iterations, Segments);
            keysPassword = password;
        }
        // The generator stays owned by the cache; a caller that disposed it would break the next
        // call with the same password.
        return keys;
    }
}
