using Silhouette.Platform;
using Silhouette.Platform.Headless;
using Xunit;

namespace Silhouette.Tests.Platform;

public class ClipboardTests
{
    /// <summary>
    /// Text with nothing left after cleaning comes back as null, not as an empty string. In the
    /// last row just the escape character goes; the printable "[31m" after it stays.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("\u0007\u001b", null)]
    [InlineData("Silhouette daily 2026-12-25 ★★☆", "Silhouette daily 2026-12-25 ★★☆")]
    [InlineData("a\tb\r\nc", "a\tb\r\nc")]
    [InlineData("a\u0000b\u001b[31mc", "ab[31mc")]
    public void Clean_keeps_text_and_line_breaks_and_drops_other_control_characters(string? raw, string? clean) =>
        Assert.Equal(clean, ClipboardText.Clean(raw));

    [Fact]
    public void Clean_caps_the_length_without_splitting_a_surrogate_pair()
    {
        // The emoji takes two chars, so its first half would be the last char allowed and its
        // second half one too many. Both are dropped, which leaves one char less than the maximum.
        var text = new string('x', ClipboardText.MaxLength - 1) + "😀" + "tail";
        var clean = ClipboardText.Clean(text)!;
        Assert.Equal(ClipboardText.MaxLength - 1, clean.Length);
        Assert.Equal(ClipboardText.MaxLength, ClipboardText.Clean(new string((char)0x79, ClipboardText.MaxLength * 3))!.Length);
    }

    [Fact]
    public void The_headless_app_keeps_what_was_copied_for_a_paste()
    {
        IApp app = new HeadlessApp(new Log());
        Assert.Null(app.Clipboard.GetText());
        Assert.True(app.Clipboard.SetText("first"));
        Assert.True(app.Clipboard.SetText("second\u0007"));
        Assert.Equal("second", app.Clipboard.GetText());
        // The history holds the text as it was passed in, control character included, while
        // GetText returns the cleaned form.
        Assert.Equal(["first", "second\u0007"], ((HeadlessApp)app).Clipboard.History);
    }

    [Fact]
    public void An_app_without_a_clipboard_refuses_a_copy()
    {
        Assert.False(NoClipboard.Shared.SetText("x"));
        Assert.Null(NoClipboard.Shared.GetText());
    }
}
