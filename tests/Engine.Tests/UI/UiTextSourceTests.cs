/*
 * Checks that a UI text behaves the same whether it is set through the Text property or through
 * SetText with a span. The first two tests work on a UiText component in a UiFixture, switching
 * between both ways of setting it and copying it as a template. The last one goes straight to
 * ScreenDrawList, whose commands must keep their own characters after the caller's buffer is
 * reused.
 */
using System.Numerics;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.UI;

namespace Emberfall.Engine.Tests.UI;

/// <summary>A text given as a string or as characters from a span paints, measures and reads back the same.</summary>
public class UiTextSourceTests
{
    /// <summary>
    /// Steps: "=abc" assigns Text, "~abc" gives the characters through SetText, then the frame draws.
    /// The approximate font makes a centred text's left edge tell which length was measured.
    /// </summary>
    [Theory]
    [InlineData(new[] { "=12/48" }, "12/48")]
    [InlineData(new[] { "~12/48" }, "12/48")]
    [InlineData(new[] { "=Rifle", "~7/30" }, "7/30")]
    [InlineData(new[] { "~7/30", "=No ammo" }, "No ammo")]
    [InlineData(new[] { "~120/240", "~9/0" }, "9/0")]
    [InlineData(new[] { "~9/0", "~120/240" }, "120/240")]
    [InlineData(new[] { "~5/5", "=", "~5/5" }, "5/5")]
    [InlineData(new[] { "=" }, "")]
    [InlineData(new[] { "~12/48", "~" }, "")]
    public void The_drawn_and_read_text_is_the_last_one_given(string[] steps, string shown)
    {
        using var ui = new UiFixture();
        UiRect rect = ui.Box("Label", new Vector2(100f, 100f), new Vector2(200f, 40f));
        // The box's own image would add a draw command and break the count of exactly one below.
        rect.GetComponent<UiImage>()!.Enabled = false;
        UiText text = rect.SceneObject.AddComponent<UiText>();
        text.FontSize = 20f;
        foreach (string step in steps)
        {
            // The first character picks the setter and the rest is the text, so a bare "=" or "~"
            // gives an empty one.
            if (step[0] == '=') text.Text = step[1..];
            else text.SetText(step.AsSpan(1));
            // Drawing after every step, not just the last, would expose a measurement or text left
            // over from the step before.
            ui.Frame();
            ui.Draw();
        }

        Assert.Equal(shown, text.Text);
        Assert.True(text.Characters.SequenceEqual(shown), "the characters match the text");
        ReadOnlySpan<ScreenDrawCommand> commands = ui.DrawList.Commands;
        if (shown.Length == 0)
        {
            Assert.True(commands.IsEmpty, "an empty text draws nothing");
            return;
        }
        Assert.Equal(1, commands.Length);
        Assert.Equal(shown, ui.DrawList.TextOf(commands[0]).ToString());
        // The box spans x 100 to 300, so its centre is 200, and a character is 10 wide at size 20.
        // "7/30" starts at 180; measured with the length of the earlier "Rifle" it would start at
        // 175.
        Assert.Equal(200f - shown.Length * 10f * 0.5f, commands[0].A.X, 3);
    }

    [Fact]
    public void A_text_given_from_a_span_is_its_own_copy_and_carries_into_a_template_copy()
    {
        using var ui = new UiFixture();
        UiText text = ui.Box("Label", Vector2.Zero, new Vector2(100f, 40f)).SceneObject.AddComponent<UiText>();
        char[] source = "3/90".ToCharArray();
        text.SetText(source);
        // Changing the caller's array afterwards must not reach the component.
        source[0] = '0';
        Assert.Equal("3/90", text.Text);

        // Text is not read between this call and Instantiate, so the copy has to pick up
        // characters that were given only as a span.
        text.SetText("2/90");
        UiText copy = ui.Scene.Instantiate(text.SceneObject).GetComponent<UiText>()!;
        Assert.Equal("2/90", copy.Text);
    }

    [Fact]
    public void Texts_of_one_frame_keep_their_own_characters_in_the_draw_list()
    {
        var list = new ScreenDrawList();
        Span<char> reused = stackalloc char[8];
        "first".CopyTo(reused);
        list.Text(reused[..5], Vector2.Zero, 10f, Color.White);
        "other".CopyTo(reused);
        list.Text(reused[..5], Vector2.One, 10f, Color.White);
        // A text far longer than the others must leave the two already stored intact.
        list.Text(new string('x', 5000), Vector2.One, 10f, Color.White);

        Assert.Equal("first", list.TextOf(list[0]).ToString());
        Assert.Equal("other", list.TextOf(list[1]).ToString());
        Assert.Equal(5000, list.TextOf(list[2]).Length);
        list.Clear();
        list.Text("again", Vector2.Zero, 10f, Color.White);
        Assert.Equal("again", list.TextOf(list[0]).ToString());
    }
}
