/*
 * Types into an InputField through the scene's InputState and checks its text, caret, focus and
 * change events. Make builds the field with its text and caret, a press or Focus gives it the
 * focus, and Keys feeds one key per frame. Edits by key raise ValueChanged only when the text
 * really changes, and setting Value from code raises nothing.
 */
using System.Numerics;
using Furrowfield.Engine;

namespace Furrowfield.Engine.Tests.UI;

public class InputFieldTests
{
    private readonly UiTestKit _kit = new(1080, 1920);

    private (InputField field, Image caret) Make()
    {
        var image = _kit.Image("Field", null, new Vector2(0, 300), new Vector2(300, 80));
        var text = _kit.Rect("Text", image.Transform).GameObject.AddComponent<Text>();
        // Text and caret lie over the field's image, so neither may take the pointer if a press is
        // to reach the field.
        text.RaycastTarget = false;
        var caret = _kit.Image("Caret", image.Transform, Vector2.Zero, new Vector2(4, 40));
        caret.RaycastTarget = false;
        var field = image.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Caret = caret;
        field.Value = "";
        _kit.Scene.Tick(0.02f);
        return (field, caret);
    }

    private InputState Input => InputState.For(_kit.Scene);

    /// <summary>
    /// Ticks after each key, so that every key is handled in a frame of its own and in the order
    /// given.
    /// </summary>
    private void Keys(params KeyCode[] keys)
    {
        foreach (var k in keys)
        {
            Input.PressKey(k);
            Input.ReleaseKey(k);
            _kit.Scene.Tick(0.02f);
        }
    }

    [Fact]
    public void APressFocusesAndTheNumberKeysEditAtTheCaretWhileOtherKeysDoNothing()
    {
        var (field, caret) = Make();
        var seen = new List<string>();
        field.ValueChanged += seen.Add;
        Keys(KeyCode.Alpha1); // not focused yet
        Assert.Equal("", field.Value);
        Assert.False(caret.Enabled);

        // The layout must be up to date before ScreenCenter is read, or the press could miss the
        // field.
        _kit.Canvas.UpdateLayout();
        var at = field.GetComponent<RectTransform>()!.ScreenCenter;
        Input.PressButton(0, at);
        _kit.Scene.Tick(0.02f);
        Input.ReleaseButton(0, at);
        _kit.Scene.Tick(0.02f);
        Assert.True(field.IsFocused);
        Assert.True(caret.Enabled);

        // A and Space are ignored. The 0 makes "-1.50" and Backspace takes it off again, so eight
        // keys give six changes.
        Keys(KeyCode.Minus, KeyCode.Alpha1, KeyCode.Period, KeyCode.Alpha5, KeyCode.A, KeyCode.Space, KeyCode.Alpha0, KeyCode.Backspace);
        Assert.Equal("-1.5", field.Value);
        Assert.Equal("-1.5", field.TextComponent!.Value);
        // The caret stands behind the last of the four characters.
        Assert.Equal(4, field.CaretPosition);
        Assert.True(field.TryGetFloat(out float v) && v == -1.5f);
        Assert.Equal(new[] { "-", "-1", "-1.", "-1.5", "-1.50", "-1.5" }, seen);

        // a press elsewhere lets the focus go
        Input.PressButton(0, new Vector2(10, 10));
        _kit.Scene.Tick(0.02f);
        Assert.False(field.IsFocused);
        Assert.False(caret.Enabled);
        Keys(KeyCode.Alpha9);
        Assert.Equal("-1.5", field.Value);
    }

    [Fact]
    public void BackspaceOnAnEmptyFieldAndTextsPastTheLimitRaiseNothing()
    {
        var (field, _) = Make();
        field.CharacterLimit = 3;
        int raised = 0;
        field.ValueChanged += _ => raised++;
        field.Focus();
        // Backspace finds nothing to delete and the 4 would exceed the limit of 3, so only 1, 2
        // and 3 raise the event.
        Keys(KeyCode.Backspace, KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4);
        Assert.Equal("123", field.Value);
        Assert.Equal(3, raised);
        // Set by code, so the count stays at 3; the text is not a number, so TryGetFloat returns
        // false.
        field.Value = "abc";
        Assert.False(field.TryGetFloat(out _));
        Assert.Equal(3, raised);
    }
}
