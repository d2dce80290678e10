using System.Security.Cryptography;

namespace Orvanel.Tests.Questions;

public sealed class DecodingTests : IDisposable
{
    // Worked out away from this code: key and IV by hand (MD5 twenty times over the password and eight
    // zero bytes), the cipher texts with `openssl enc -des-cbc -K f3abad321afaa34f -iv 8898129d04af7c4e -base64`.
    public static TheoryData<string, string> Vectors => new()
    {
        { "l2HmAMCaELjv35NyS2wjmr9vAoSbJ9gSElXwRBJ16PU=", "What is the capital of France?" },
        { "YkkXZxL2A8E=", "Paris" },
        { "D+5BW65nJDml7MpHA5IUzcV/o0GSvntRV+n4uEekmv67T363MoLR5Q==", "Ñandú à l'été — ไทย" },
        { "gz6irFLl5bY=", "" },
    };

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(GameConfig.EnvName(StringUtil.QuestionsKeyConfig), null);
        GameConfig.Set(StringUtil.QuestionsKeyConfig, "Cknctjqej_p0");
        GameRandom.Unseed();
    }

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Stored_texts_decode_and_the_builder_encodes_them_the_same_way(string stored, string plain)
    {
        Assert.Equal(plain, StringUtil.DecryptUsernamePassword(stored));
        Assert.Equal(stored, StringUtil.EncryptForBank(plain));
    }

    [Fact]
    public void Key_and_iv_are_derived_from_the_password()
    {
        using var keys = new PKCSKeyGenerator("Cknctjqej_p0", new byte[8], 20, 1);
        Assert.Equal("f3abad321afaa34f", Convert.ToHexStringLower(keys.Key));
        Assert.Equal("8898129d04af7c4e", Convert.ToHexStringLower(keys.IV));
        using var other = new PKCSKeyGenerator("other-key", new byte[8], 20, 1);
        Assert.Equal("bd8a943ab8789172", Convert.ToHexStringLower(other.Key));
        Assert.Equal("3dadc40d6b56adb8", Convert.ToHexStringLower(other.IV));

        using var t = keys.Decryptor;
        var bytes = Convert.FromBase64String("YkkXZxL2A8E=");
        Assert.Equal("Paris", System.Text.Encoding.UTF8.GetString(t.TransformFinalBlock(bytes, 0, bytes.Length)));
    }

    [Fact]
    public void The_password_comes_from_the_configuration_and_its_environment_override()
    {
        GameConfig.Set(StringUtil.QuestionsKeyConfig, "other-key");
        Assert.Equal("Paris", StringUtil.DecryptUsernamePassword("bVSW8V6KK4k="));
        GameConfig.Set(StringUtil.QuestionsKeyConfig, "Cknctjqej_p0");
        Assert.Equal("Paris", StringUtil.DecryptUsernamePassword("YkkXZxL2A8E="));

        Environment.SetEnvironmentVariable("ORVANEL_QUESTIONS_KEY", "other-key");
        Assert.Equal("Paris", StringUtil.DecryptUsernamePassword("bVSW8V6KK4k="));
        Assert.ThrowsAny<CryptographicException>(() => StringUtil.DecryptUsernamePassword("YkkXZxL2A8E="));
    }

    [Fact]
    public void Empty_and_null_pass_through_and_broken_texts_raise()
    {
        Assert.Equal("", StringUtil.DecryptUsernamePassword(""));
        Assert.Null(StringUtil.DecryptUsernamePassword(null));
        Assert.Throws<FormatException>(() => StringUtil.DecryptUsernamePassword("not base64!"));
        Assert.ThrowsAny<CryptographicException>(() => StringUtil.DecryptUsernamePassword("AAAAAAAAAAA="));
        Assert.ThrowsAny<FormatException>(() => new preguntes(1, "%%", "YkkXZxL2A8E=", "a", "b", "c"));
    }

    [Fact]
    public void The_record_trims_stored_question_and_answer_but_not_the_wrong_answers()
    {
        var p = new preguntes(3, "  l2HmAMCaELjv35NyS2wjmr9vAoSbJ9gSElXwRBJ16PU=\r\n", "\tYkkXZxL2A8E= ", " Lyon ", "Nice\n", null);
        Assert.Equal(3, p.dificultat);
        Assert.Equal("What is the capital of France?", p.pregunta);
        Assert.Equal("Paris", p.solucio);
        Assert.Equal(" Lyon ", p.resposta1);
        Assert.Equal("Nice\n", p.resposta2);
        Assert.Null(p.resposta3);
        Assert.Null(p.tema);

        var empty = new preguntes(1, "", null, null, null, null);
        Assert.Equal("", empty.pregunta);
        Assert.Null(empty.solucio);
        Assert.Equal("1;;;;;", empty.ToString());
    }

    [Fact]
    public void Four_answers_give_seven_fields_with_the_position_of_the_right_one()
    {
        var positions = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            GameRandom.Seed(seed);
            var p = new preguntes(2, "l2HmAMCaELjv35NyS2wjmr9vAoSbJ9gSElXwRBJ16PU=", "YkkXZxL2A8E=", "a", "b", "c");
            p.shufleQuestion();
            var f = p.shufledQuestion!.Split(';');
            Assert.Equal(7, f.Length);
            Assert.Equal("2", f[0]);
            Assert.Equal("What is the capital of France?", f[1]);
            Assert.Equal(new[] { "Paris", "a", "b", "c" }.Order(), f[2..6].Order());
            int index = int.Parse(f[6], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal("Paris", f[2 + index]);
            positions.Add(index);
        }
        Assert.Equal(4, positions.Count);
    }

    [Fact]
    public void A_missing_wrong_answer_gives_six_fields_and_missing_answers_log_as_empty_fields()
    {
        var p = new preguntes(1, "l2HmAMCaELjv35NyS2wjmr9vAoSbJ9gSElXwRBJ16PU=", "YkkXZxL2A8E=", "a", "b", null);
        p.shufleQuestion();
        var f = p.shufledQuestion!.Split(';');
        Assert.Equal(6, f.Length);
        Assert.Equal("Paris", f[2 + int.Parse(f[5], System.Globalization.CultureInfo.InvariantCulture)]);

        var none = new preguntes(4, "l2HmAMCaELjv35NyS2wjmr9vAoSbJ9gSElXwRBJ16PU=", "YkkXZxL2A8E=", null, null, null);
        Assert.Equal("4;What is the capital of France?;Paris;;;", none.ToString());
    }
}
