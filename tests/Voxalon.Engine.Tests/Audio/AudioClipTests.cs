/*
 * Pins down how AudioClip behaves both when handed finished samples and when handed a recipe, a
 * callback that makes them later. The first tests read back the bytes of ToWav and the clip's
 * timing, and check that non-finite samples are refused. The later ones count or order the
 * callback's runs to show when rendering happens: on the first read, on a background queue, and
 * again on a read after Release.
 */
using System.Buffers.Binary;
using System.Text;
using Voxalon.Engine.Audio;

namespace Voxalon.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void ToWav_WritesAPcm16MonoHeaderWhoseSizesMatchTheData()
    {
        var clip = new AudioClip("probe", new float[1001]);

        byte[] wav = clip.ToWav();
        var span = wav.AsSpan();

        Assert.Equal(44 + 2 * 1001, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // A RIFF size leaves out the eight bytes of tag and size that open the file: 2046 - 8 =
        // 2038 here.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal("fmt ", Encoding.ASCII.GetString(wav, 12, 4));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(span[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[22..]));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
        Assert.Equal(44100 * 2, BinaryPrimitives.ReadInt32LittleEndian(span[28..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(span[32..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(2 * 1001, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));
    }

    /// <summary>
    /// Full scale is 32767 in both directions, so -1 gives -32767 and not -32768. Scaled values
    /// round to the nearest integer: 0.5 × 32767 = 16383.5 becomes 16384, and -0.25 gives -8191.75,
    /// stored as -8192. Input beyond ±1 is clamped, so 1.7 ends at 32767.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(-0.25f, -8192)]
    [InlineData(1.7f, 32767)]
    [InlineData(-3f, -32767)]
    public void ToWav_EncodesSamplesAsRoundedClampedSixteenBitValues(float sample, short expected)
    {
        var clip = new AudioClip("probe", [0f, sample]);

        // Skips the 44-byte header and the two bytes of the leading zero sample, landing on the
        // sample under test.
        short encoded = BinaryPrimitives.ReadInt16LittleEndian(clip.ToWav().AsSpan(44 + 2));

        Assert.Equal(expected, encoded);
    }

    [Fact]
    public void Length_IsTheSampleCountOverTheRate()
    {
        var clip = new AudioClip("probe", new float[22050]);

        Assert.Equal(0.5f, clip.length);
        Assert.Equal(1, clip.channels);
        Assert.Equal(44100, clip.sampleRate);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Constructor_NonFiniteSample_IsRejected(float bad)
    {
        Assert.Throws<ArgumentException>(() => new AudioClip("probe", [0f, bad]));
    }

    [Fact]
    public void Recipe_WithAnnouncedLength_IsTimedWithoutRendering_AndRendersOnceOnFirstRead()
    {
        int renders = 0;
        var clip = new AudioClip("probe", () => { Interlocked.Increment(ref renders); return new float[4410]; }, 4410);

        // The length comes from the announced count, 4410 / 44100 = 0.1 s, so asking for it must
        // not run the recipe.
        Assert.Equal(0.1f, clip.length, 5);
        Assert.False(clip.IsReady);
        Assert.Equal(0, renders);

        // Eight reads compete for the first render; the count of one shows that the others share
        // its result.
        Parallel.For(0, 8, _ => Assert.Equal(4410, clip.samples.Length));
        Assert.True(clip.IsReady);
        Assert.Equal(1, renders);
    }

    [Theory]
    [InlineData(100, 99, typeof(InvalidOperationException))]
    [InlineData(-1, 0, null)]
    public void Recipe_ThatBreaksItsPromise_ThrowsOnRead(int announced, int made, Type? error)
    {
        // A null error stands for ArgumentException, and made == 0 selects a recipe returning one
        // NaN; the other row returns 99 samples where 100 were announced.
        var clip = new AudioClip("probe", () => made == 0 ? [float.NaN] : new float[made], announced);

        var thrown = Record.Exception(() => clip.samples);
        Assert.IsType(error ?? typeof(ArgumentException), thrown);
        Assert.False(clip.IsReady);
    }

    [Fact]
    public async Task Recipe_RenderInBackground_UrgentOnesFirst()
    {
        using var hold = new SemaphoreSlim(0);
        var order = new System.Collections.Concurrent.ConcurrentQueue<string>();
        AudioClip Make(string name, bool wait) => new(name, () =>
        {
            if (wait) hold.Wait(TimeSpan.FromSeconds(30));
            order.Enqueue(name);
            return new float[10];
        }, 10);
        var blocker = Make("blocker", wait: true);
        var late = Make("late", wait: false);
        var urgent = Make("urgent", wait: false);

        blocker.RenderInBackground();
        // The blocker must occupy the renderer before the other two are queued; otherwise late
        // could run before urgent arrives.
        for (int i = 0; i < 200 && order.IsEmpty && !blocker.IsReady; i++) await Task.Delay(5);
        late.RenderInBackground();
        urgent.RenderInBackground(urgent: true);
        hold.Release();
        for (int i = 0; i < 500 && !(late.IsReady && urgent.IsReady); i++) await Task.Delay(10);

        Assert.True(late.IsReady && urgent.IsReady);
        Assert.Equal(["urgent", "late"], order.Where(n => n != "blocker"));
    }
    [Fact]
    public void Release_DropsARecipesSamples_UntilTheNextRead_ButAClipOfSamplesKeepsThem()
    {
        int renders = 0;
        var recipe = new AudioClip("made", () => { renders++; return [0.25f, -0.5f]; }, 2);
        var held = recipe.samples;
        Assert.True(recipe.Release());
        Assert.False(recipe.IsReady);
        Assert.Equal([0.25f, -0.5f], held);
        Assert.Equal(2, recipe.sampleCount);
        // This read runs the recipe a second time. The array taken before Release still has its
        // contents, so the two renders can be compared.
        Assert.Equal(held, recipe.samples);
        Assert.Equal(2, renders);

        var given = new AudioClip("given", new[] { 0.1f });
        Assert.False(given.Release());
        Assert.True(given.IsReady);
    }
}
