/*
 * Drives a text field through simulated taps, keys, typing and pasting, then checks its text,
 * caret, selection and events. The nested Field helper builds a scene with one input field and
 * records the events as prefixed strings, so a test can check their order as well as their
 * content. Input is queued on the scene's input object, closed with EndFrame, and then handled by
 * running a Frame; skipping a step would leave the field's state out of date. Most edits need
 * Focus first, because an unfocused field ignores typing.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.UI;

public class InputFieldTests
{
    private sealed class Field : IDisposable
    {
        public readonly UiTestScene ui = new();
        public readonly InputField field;
        public readonly List<string> log = new();

        /// <summary>
        /// Starts the field with its text already set and without notifying, so the log begins
        /// empty. A limit of 0 means no limit, which the tests that type without giving one depend
        /// on.
        /// </summary>
        public Field(string text = "", int limit = 0)
        {
            var img = ui.Box("Field", new Vector2(0, 0), new Vector2(600, 100));
            var textRt = ui.Ui("Text", img.transform).Stretch();
            var label = textRt.gameObject.AddComponent<Text>(t => t.fontSize = 40);
            field = img.gameObject.AddComponent<InputField>(f => { f.textComponent = label; f.characterLimit = limit; f.SetTextWithoutNotify(text); });
            field.onSelect.AddListener(s => log.Add("select:" + s));
            field.onValueChanged.AddListener(s => log.Add("value:" + s));
            field.onEndEdit.AddListener(s => log.Add("end:" + s));
            field.onDeselect.AddListener(s => log.Add("deselect:" + s));
            ui.Frame();
        }

        /// <summary>Focuses the field with a tap at its right end (the caret goes to the end).</summary>
        public void Focus() => ui.Tap(new Vector2(590, 50));

        /// <summary>
        /// Modifiers go down before the main key so they already apply when it is handled. The
        /// release gets a frame of its own, which also keeps a single press from turning into a
        /// held key that repeats.
        /// </summary>
        public void Key(Key k, params Key[] held)
        {
            foreach (var h in held) ui.Input.KeyDown(h);
            ui.Input.KeyDown(k); ui.Input.EndFrame(); ui.Frame();
            ui.Input.KeyUp(k);
            foreach (var h in held) ui.Input.KeyUp(h);
            ui.Input.EndFrame(); ui.Frame();
        }

        public void Type(string s) { ui.Input.Type(s); ui.Input.EndFrame(); ui.Frame(); }
        public void Paste(string s) { ui.Input.Paste(s); ui.Input.EndFrame(); ui.Frame(); }
        public void Dispose() => ui.Dispose();
    }

    /// <summary>
    /// At 20 units a letter, x = 41 is nearest the boundary at 40, hence caret 2. That second tap
    /// stays inside the field, so the log holds a single select entry, and the end entry comes
    /// before the deselect.
    /// </summary>
    [Fact]
    public void Tapping_SelectsAndPlacesTheCaret_TappingElsewhere_EndsAndDeselects()
    {
        using var f = new Field("hello");
        f.Focus();
        Assert.True(f.field.isFocused);
        Assert.Equal(5, f.field.caretPosition);
        // Tap between the 2nd and 3rd letters (20 units a letter at size 40).
        f.ui.Tap(new Vector2(41, 50));
        Assert.Equal(2, f.field.caretPosition);
        f.ui.Tap(new Vector2(900, 900));
        Assert.False(f.field.isFocused);
        Assert.Equal(new[] { "select:hello", "end:hello", "deselect:hello" }, f.log);
    }

    [Fact]
    public void Typing_InsertsAtTheCaret_ArrowsHomeEndMoveIt()
    {
        using var f = new Field("ace");
        f.Focus();
        f.Key(Key.Home);
        f.Key(Key.Right);
        f.Type("b");
        Assert.Equal("abce", f.field.text);
        f.Key(Key.End);
        f.Type("!");
        Assert.Equal("abce!", f.field.text);
        Assert.Equal(5, f.field.caretPosition);
        Assert.Equal("abce!", f.field.textComponent!.text);
    }

    /// <summary>
    /// The caret starts at 6 and two shifted steps move it to 4 while the other end stays, which
    /// selects "ef".
    /// </summary>
    [Fact]
    public void ShiftArrows_Select_AndTypingReplacesTheSelection()
    {
        using var f = new Field("abcdef");
        f.Focus();
        f.Key(Key.Left, Key.LeftShift);
        f.Key(Key.Left, Key.LeftShift);
        Assert.Equal("ef", f.field.selectedText);
        f.Type("X");
        Assert.Equal("abcdX", f.field.text);
        f.Key(Key.A, Key.LeftControl);
        Assert.Equal("abcdX", f.field.selectedText);
        f.Key(Key.Backspace);
        Assert.Equal("", f.field.text);
    }

    [Fact]
    public void Backspace_AtTheStart_AndDelete_AtTheEnd_ChangeNothing()
    {
        using var f = new Field("ab");
        f.Focus();
        f.Key(Key.Delete);
        Assert.Equal("ab", f.field.text);
        f.Key(Key.Home);
        f.Key(Key.Backspace);
        Assert.Equal("ab", f.field.text);
        // Keys that remove nothing must not raise a change event either. The Delete below then
        // shows that the field was still taking keys.
        Assert.DoesNotContain(f.log, l => l.StartsWith("value:"));
        f.Key(Key.Delete);
        Assert.Equal("b", f.field.text);
        Assert.Equal(0, f.field.caretPosition);
    }

    /// <summary>
    /// Typing has room for three letters, so "defgh" is cut to "def". After two deletions "abcd"
    /// leaves room for two, and the paste is cut to "XY".
    /// </summary>
    [Fact]
    public void CharacterLimit_CutsTypingAndPasting()
    {
        using var f = new Field("abc", limit: 6);
        f.Focus();
        f.Type("defgh");
        Assert.Equal("abcdef", f.field.text);
        f.Key(Key.Backspace);
        f.Key(Key.Backspace);
        f.Paste("XYZ\nW");
        Assert.Equal("abcdXY", f.field.text);
        f.Key(Key.Home, Key.LeftShift); // select everything before the caret
        // Room is counted after the selection is removed: with all six letters selected, six of
        // the eight pasted ones fit.
        f.Paste("12345678");
        Assert.Equal("123456", f.field.text);
    }

    [Fact]
    public void Enter_EndsTheEdit_AndTheFieldIgnoresKeysAfterwards()
    {
        using var f = new Field("ok");
        f.Focus();
        f.Type("!");
        f.Key(Key.Enter);
        Assert.False(f.field.isFocused);
        // The end entry is the last one, so Enter has logged no deselect after it, unlike a tap
        // elsewhere.
        Assert.Equal("end:ok!", f.log[^1]);
        f.Type("more");
        Assert.Equal("ok!", f.field.text);
    }

    /// <summary>
    /// The placeholder is attached after the field was built, so the text assignments that follow
    /// are what switch it on and off.
    /// </summary>
    [Fact]
    public void Placeholder_ShowsOnlyWhileEmpty()
    {
        using var f = new Field("x");
        var ph = f.ui.Ui("Placeholder", f.field.transform).gameObject.AddComponent<Text>();
        f.field.placeholder = ph;
        f.field.text = "";
        Assert.True(ph.enabled);
        f.field.text = "y";
        Assert.False(ph.enabled);
    }

    [Fact]
    public void HeldBackspace_DeletesOnce_ThenRepeatsAfterTheDelay_UntilReleased()
    {
        using var f = new Field("abcdefghijklmnop");
        f.Focus();
        f.ui.Input.KeyDown(Key.Backspace); f.ui.Input.EndFrame(); f.ui.Frame();
        Assert.Equal("abcdefghijklmno", f.field.text);
        // Held just short of the repeat delay: still one.
        int frames = (int)(InputField.KeyRepeatDelaySeconds * 60f) - 2;
        // These frames run without new input, so the key simply stays down and only the passing
        // time can trigger a repeat.
        for (int i = 0; i < frames; i++) f.ui.Frame();
        Assert.Equal("abcdefghijklmno", f.field.text);
        // A further 0.2 s of holding repeats about four times.
        for (int i = 0; i < 14; i++) f.ui.Frame();
        // The hold started repeating from 15 letters, so 10 to 12 left means three to five
        // repeats; the range absorbs frame rounding around the delay.
        Assert.InRange(f.field.text.Length, 10, 12);
        f.ui.Input.KeyUp(Key.Backspace); f.ui.Input.EndFrame(); f.ui.Frame();
        int left = f.field.text.Length;
        // A full second of frames, long enough for a repeat that survived the release to show up.
        for (int i = 0; i < 60; i++) f.ui.Frame();
        Assert.Equal(left, f.field.text.Length);
    }
}
