namespace Kerbside.Tests.Prefs;

public class PrefsContractTests : PrefsTest
{
    public PrefsContractTests() => PlayerPrefs.Open(file);

    public enum T { Int, Float, Text }

    static void Write(string key, T type, object value)
    {
        switch (type)
        {
            case T.Int: PlayerPrefs.SetInt(key, (int)value); break;
            case T.Float: PlayerPrefs.SetFloat(key, (float)value); break;
            default: PlayerPrefs.SetString(key, (string)value); break;
        }
    }

    /// <summary>Reads the key all three ways with defaults that no test value uses.</summary>
    static (int i, float f, string s) ReadAll(string key) =>
        (PlayerPrefs.GetInt(key, -7), PlayerPrefs.GetFloat(key, -7.5f), PlayerPrefs.GetString(key, "none"));

    [Fact]
    public void Absent_keys_read_as_the_callers_default_or_zero_and_empty()
    {
        Assert.False(PlayerPrefs.HasKey("Coins"));
        Assert.Equal(0, PlayerPrefs.GetInt("Coins"));
        Assert.Equal(0f, PlayerPrefs.GetFloat("Coins"));
        Assert.Equal("", PlayerPrefs.GetString("Coins"));
        Assert.Equal((-7, -7.5f, "none"), ReadAll("Coins"));
    }

    public static TheoryData<T, object, T, object> Rewrites => new()
    {
        { T.Float, 1f, T.Int, 3 },
        { T.Int, 3, T.Float, 1f },
        { T.Int, 0, T.Text, "0" },
        { T.Text, "1", T.Int, 1 },
        { T.Float, 0.5f, T.Text, "" },
        { T.Text, "x", T.Float, -0f },
        { T.Int, 5, T.Int, -5 },
    };

    [Theory, MemberData(nameof(Rewrites))]
    public void A_key_reads_only_as_its_latest_type_in_memory_and_after_reopen(T firstType, object first, T type, object value)
    {
        Write("ClickSound", firstType, first);
        host.Step();
        Write("ClickSound", type, value);

        void Check()
        {
            var (i, f, s) = ReadAll("ClickSound");
            Assert.True(PlayerPrefs.HasKey("ClickSound"));
            Assert.Equal(type == T.Int ? value : -7, i);
            Assert.Equal(type == T.Float ? BitConverter.SingleToInt32Bits((float)value) : BitConverter.SingleToInt32Bits(-7.5f), BitConverter.SingleToInt32Bits(f));
            Assert.Equal(type == T.Text ? value : "none", s);
        }
        Check();
        host.Step();
        Reopen();
        Check();
    }

    [Fact]
    public void Keys_are_case_sensitive_literal_strings()
    {
        string[] keys = { "level", "Level", "LEVEL", "level ", "le%vel", "le_vel", "'; DROP TABLE prefs; --", "" };
        for (int i = 0; i < keys.Length; i++) PlayerPrefs.SetInt(keys[i], i + 1);
        host.Step();
        Reopen();
        for (int i = 0; i < keys.Length; i++) Assert.Equal(i + 1, PlayerPrefs.GetInt(keys[i]));
        Assert.False(PlayerPrefs.HasKey("lEvel"));
    }

    public static TheoryData<float> Floats => new()
    {
        0.1f, -0f, float.Epsilon, float.MaxValue, float.MinValue, float.PositiveInfinity, float.NegativeInfinity,
        float.NaN, BitConverter.Int32BitsToSingle(0x7FC0_1234), 1f / 3f, 16777217f,
    };

    [Theory, MemberData(nameof(Floats))]
    public void Floats_come_back_bit_for_bit(float value)
    {
        PlayerPrefs.SetFloat("Volume", value);
        host.Step();
        Reopen();
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(PlayerPrefs.GetFloat("Volume")));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    public void Ints_keep_their_full_range(int value)
    {
        PlayerPrefs.SetInt("Coins", value);
        host.Step();
        Reopen();
        Assert.Equal(value, PlayerPrefs.GetInt("Coins"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Kerbside Linie 7 – Hauptbahnhof ↔ Südring")]
    [InlineData("日本語のバス停 · 버스 정류장 · محطة")]
    [InlineData("emoji 🚌🚏 and ZWJ 👩‍👩‍👧")]
    [InlineData("tab\tnew\nline\r\nquote' \" back\\slash")]
    [InlineData("nul\0inside")]
    public void Strings_come_back_unchanged(string value)
    {
        PlayerPrefs.SetString("Name", value);
        PlayerPrefs.SetString(value, "as a key");
        host.Step();
        Reopen();
        Assert.Equal(value, PlayerPrefs.GetString("Name"));
        Assert.Equal("as a key", PlayerPrefs.GetString(value));
    }
}
