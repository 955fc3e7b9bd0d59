/*
 * Runs one set of tests over both the in-memory and the SQLite store by inheritance. The abstract
 * class holds the tests, and each subclass supplies Create and Reopen. xUnit builds a new instance
 * per test case, so the constructor hands every case an empty store. A test writes through _store,
 * calls Reopened to swap in the store returned by Reopen, and reads from that one.
 */
using Voxalon.Engine.Storage;

namespace Voxalon.Engine.Tests.Storage;

/// <summary>
/// Behaviour every store must share. Each check writes, then reads through <see cref="Reopen"/>,
/// so the file-backed store proves the value survived a close and a fresh open.
/// </summary>
public abstract class PreferenceStoreContract : IDisposable
{
    private IPreferenceStore _store;

    protected PreferenceStoreContract()
    {
        // Runs before a subclass's constructor body, so Create must not rely on anything set
        // there. The SQLite subclass therefore makes its folder on first use.
        _store = Create();
    }

    protected abstract IPreferenceStore Create();

    /// <summary>Returns a store over the same data as <paramref name="current"/>, which it may dispose.</summary>
    protected abstract IPreferenceStore Reopen(IPreferenceStore current);

    public virtual void Dispose() => _store.Dispose();

    /// <summary>
    /// Stores the result in _store so that Dispose closes the current store; closing the previous
    /// one is up to Reopen.
    /// </summary>
    private IPreferenceStore Reopened() => _store = Reopen(_store);

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void Int_RoundTrips(int value)
    {
        _store.SetInt("Level", value);

        // The fallback 12345 is none of the tested values, so a lost key can't pass as a stored
        // one.
        Assert.Equal(value, Reopened().GetInt("Level", 12345));
    }

    [Theory]
    [InlineData(0x00000000u)] // 0
    [InlineData(0x80000000u)] // -0
    [InlineData(0x3F8CCCCDu)] // 1.1
    [InlineData(0xBDCCCCCDu)] // -0.1
    [InlineData(0x00000001u)] // smallest subnormal
    [InlineData(0x7F7FFFFFu)] // float.MaxValue
    [InlineData(0xFF7FFFFFu)] // float.MinValue
    [InlineData(0x7F800000u)] // +infinity
    [InlineData(0xFF800000u)] // -infinity
    [InlineData(0x7FC00000u)] // NaN
    [InlineData(0x7FC00123u)] // NaN with a payload
    public void Float_RoundTripsBitForBit(uint bits)
    {
        float value = BitConverter.UInt32BitsToSingle(bits);
        _store.SetFloat("LastShownWorldProgression", value);

        float read = Reopened().GetFloat("LastShownWorldProgression", 42f);

        // Compares bits because float equality would accept 0 for -0 and one NaN for another,
        // hiding a lost sign or payload.
        Assert.Equal(bits, BitConverter.SingleToUInt32Bits(read));
    }

    /// <summary>
    /// The values must come back unchanged: no cut at the nul, no line-ending conversion, and no
    /// merging of e and its combining accent into one character.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Basic")]
    [InlineData("0.50,1.00,0.25")]
    [InlineData("日本語のなまえ")]
    [InlineData("🎮 pad and 👍🏽")]
    [InlineData("e\u0301 combining")]
    [InlineData("line\nbreak\ttab\r\n")]
    [InlineData("nul\0inside")]
    [InlineData("it's \"quoted\"; DROP TABLE prefs; --")]
    public void String_RoundTrips(string value)
    {
        _store.SetString("PlayerName", value);

        Assert.Equal(value, Reopened().GetString("PlayerName", "Anon"));
    }

    [Fact]
    public void Reads_OfAbsentKey_ReturnTheGivenOrTypedDefault()
    {
        var reopened = Reopened();

        Assert.Equal(1, reopened.GetInt("Level", 1));
        Assert.Equal(2.5f, reopened.GetFloat("Multip_Snake", 2.5f));
        Assert.Equal("Basic", reopened.GetString("ActiveSkin", "Basic"));
        // Without a given default the type decides: 0, 0f, and an empty string rather than null.
        Assert.Equal(0, reopened.GetInt("Level"));
        Assert.Equal(0f, reopened.GetFloat("Multip_Snake"));
        Assert.Equal("", reopened.GetString("ActiveSkin"));
        Assert.False(reopened.HasKey("Level"));
        Assert.Empty(reopened.Keys);
    }

    [Fact]
    public void Reads_OfKeyHoldingAnotherType_ReturnTheDefault()
    {
        // The type is part of what is stored and no read converts it: the int 5 read as a float
        // gives the fallback -1, not 5. HasKey ignores the type.
        _store.SetInt("i", 5);
        _store.SetFloat("f", 5f);
        _store.SetString("s", "5");

        var reopened = Reopened();

        Assert.Equal(-1f, reopened.GetFloat("i", -1f));
        Assert.Equal("d", reopened.GetString("i", "d"));
        Assert.Equal(-1, reopened.GetInt("f", -1));
        Assert.Equal("d", reopened.GetString("f", "d"));
        Assert.Equal(-1, reopened.GetInt("s", -1));
        Assert.Equal(-1f, reopened.GetFloat("s", -1f));
        Assert.True(reopened.HasKey("i") && reopened.HasKey("f") && reopened.HasKey("s"));
    }

    [Fact]
    public void Set_OfAnotherType_ReplacesValueAndType()
    {
        _store.SetInt("k", 3);
        _store.SetString("k", "three");

        var reopened = Reopened();

        Assert.Equal("three", reopened.GetString("k"));
        Assert.Equal(-1, reopened.GetInt("k", -1));
        // One entry remains, so the type belongs to the value and not to the key's identity.
        Assert.Equal(["k"], reopened.Keys);
    }

    [Fact]
    public void HasKey_TellsAStoredZeroFromAnAbsentKey()
    {
        _store.SetFloat("Multip_Snake", 0f);

        var reopened = Reopened();

        Assert.True(reopened.HasKey("Multip_Snake"));
        Assert.Equal(0f, reopened.GetFloat("Multip_Snake", -1f));
        Assert.False(reopened.HasKey("Multip_Hexagon"));
    }

    [Fact]
    public void EmptyString_ClearsTheValueButKeepsTheKey()
    {
        _store.SetString("LimitedOffer", "Gold");
        _store.SetString("LimitedOffer", "");

        var reopened = Reopened();

        Assert.True(reopened.HasKey("LimitedOffer"));
        Assert.Equal("", reopened.GetString("LimitedOffer", "unset"));
    }

    [Fact]
    public void Keys_ListEveryStoredKeyOnce_CaseSensitive_InOrdinalOrder()
    {
        _store.SetInt("b", 1);
        _store.SetInt("a", 1);
        _store.SetInt("B", 1);
        _store.SetInt("a", 2);

        var reopened = Reopened();

        // Ordinal order compares character codes: B is 66, a is 97, b is 98. A culture-aware sort
        // would put a before B. The second set of a updates its entry, and A stays absent.
        Assert.Equal(["B", "a", "b"], reopened.Keys);
        Assert.Equal(-7, reopened.GetInt("A", -7));
    }

    [Theory]
    [InlineData("a'b")]
    [InlineData("\"double\"")]
    [InlineData("x'); DROP TABLE prefs; --")]
    [InlineData("; DELETE FROM prefs;")]
    [InlineData("$key")]
    [InlineData("?1")]
    [InlineData("")]
    public void Keys_WithQuotesOrSqlInThem_AreStoredVerbatim(string key)
    {
        // Still readable at the end only if the key under test was not run as SQL against the
        // table. The empty string counts as an ordinary key, so two keys are expected there too.
        _store.SetInt("sentinel", 1);
        _store.SetString(key, key);

        var reopened = Reopened();

        Assert.Equal(key, reopened.GetString(key, "missing"));
        Assert.Equal(1, reopened.GetInt("sentinel"));
        Assert.Equal(2, reopened.Keys.Count);
    }
}

/// <summary>
/// Applies the shared tests to the in-memory store, which has no file and so reports a null Path.
/// </summary>
public sealed class MemoryPreferenceStoreTests : PreferenceStoreContract
{
    protected override IPreferenceStore Create() => new MemoryPreferenceStore();

    /// <summary>
    /// Hands back the same instance, so here the shared tests check typing, ordering and defaults,
    /// not survival of a close.
    /// </summary>
    protected override IPreferenceStore Reopen(IPreferenceStore current) => current;

    [Fact]
    public void Path_IsNull()
    {
        using var memory = new MemoryPreferenceStore();

        Assert.Null(memory.Path);
    }
}

/// <summary>
/// Applies the shared tests to a real file, closing and opening it again between writing and
/// reading.
/// </summary>
public sealed class SqlitePreferenceStoreContractTests : PreferenceStoreContract
{
    private TempFolder? _folder;

    /// <summary>
    /// Creates the folder on first use, which happens when the base constructor calls Create; later
    /// calls get the same path.
    /// </summary>
    private string StorePath => (_folder ??= new TempFolder()).File("prefs.db");

    protected override IPreferenceStore Create() => SqlitePreferenceStore.Open(StorePath, Unexpected);

    protected override IPreferenceStore Reopen(IPreferenceStore current)
    {
        // The old store must be closed first, because a store that is still open refuses a second
        // open of its path.
        current.Dispose();
        return SqlitePreferenceStore.Open(StorePath, Unexpected);
    }

    public override void Dispose()
    {
        // Closes the store before its folder is removed, so the file is no longer in use by then.
        base.Dispose();
        _folder?.Dispose();
    }

    private static void Unexpected(string message) => Assert.Fail("unexpected warning: " + message);
}
