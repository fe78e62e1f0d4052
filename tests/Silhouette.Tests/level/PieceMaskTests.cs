/*
 * Checks the text format of piece masks and the loading of a numbered series of them.
 * PieceMasks.Parse turns a text of W, H and W × H cell codes into one int array, or throws a
 * MaskFormatException naming the resource. PieceMasks.LoadAll reads masks 1 to n from a bundle
 * through ResourceName, appends each to the caller's list, and at the first failure logs one error
 * and returns false.
 */
using Silhouette.Level;
using Silhouette.Platform;

namespace Silhouette.Tests.Level;

public class PieceMaskTests
{
    /// <summary>
    /// The text is split at blanks only, and each part may carry white space such as a line break
    /// at its edge: "0 \n1" splits into 0 and 1. Reading stops after W × H codes, so 2 2 needs four
    /// more numbers and whatever follows is never looked at.
    /// </summary>
    [Theory]
    [InlineData("3 1 1 1 1", new[] { 3, 1, 1, 1, 1 })]
    [InlineData("2 2 1 0 1 1", new[] { 2, 2, 1, 0, 1, 1 })]
    [InlineData("2 2 1 0 1 1 5 5 9 -3", new[] { 2, 2, 1, 0, 1, 1 })]      // extras ignored, even bad-looking numbers
    [InlineData("2 2 1 0 1 1 junk", new[] { 2, 2, 1, 0, 1, 1 })]         // extras are not even read
    [InlineData("2   2  1    0 1 1", new[] { 2, 2, 1, 0, 1, 1 })]        // runs of blanks are one separator
    [InlineData("   2 2 1 0 1 1   ", new[] { 2, 2, 1, 0, 1, 1 })]
    [InlineData("2 2 1 0 \n1 1", new[] { 2, 2, 1, 0, 1, 1 })]            // line break beside a blank
    [InlineData("2 2 1 0\n 1 1", new[] { 2, 2, 1, 0, 1, 1 })]
    [InlineData("2 2 1 0 \r\n1 1\r\n", new[] { 2, 2, 1, 0, 1, 1 })]
    [InlineData("2 2 1 0 1 1\n", new[] { 2, 2, 1, 0, 1, 1 })]
    [InlineData("+2 2 1 0 1 1", new[] { 2, 2, 1, 0, 1, 1 })]
    [InlineData("2 3 2 4 3 5 0 1", new[] { 2, 3, 2, 4, 3, 5, 0, 1 })]
    public void Mask_text_parses_into_its_numbers(string text, int[] expected) =>
        Assert.Equal(expected, PieceMasks.Parse(text, "Masks/klocki_5_m_mask"));

    /// <summary>
    /// Without a blank beside it a line break stays inside the part, so "0\n1" is one unreadable
    /// number, quoted in the message with the break escaped. A zero or negative size is refused
    /// before the codes are considered, as "4 0 9 9" shows. The product 99999 × 99999 = 9999800001
    /// exceeds a 32-bit int, so the reported count must be computed in a wider type.
    /// </summary>
    [Theory]
    [InlineData("2 2 1 0\n1 1", "\"0\\n1\"")]                           // a line break alone fuses two numbers
    [InlineData("2 2 1 0 1", "needs 4 cell codes, the text has 3")]
    [InlineData("", "at least W and H")]
    [InlineData("   ", "at least W and H")]
    [InlineData("3", "at least W and H")]
    [InlineData("x 1 1", "number 1 (W)")]
    [InlineData("1 y 1", "number 2 (H)")]
    [InlineData("2\t2 1 0 1 1", "number 1 (W)")]                          // a tab is not a separator
    [InlineData("1 1 1.0", "number 3")]
    [InlineData("-1 2 1 1", "negative size")]
    [InlineData("2 -1", "negative size")]
    [InlineData("0 0", "empty size 0 × 0")]                                // no cells: refused, not a two-entry record
    [InlineData("0 5", "empty size 0 × 5")]
    [InlineData("3 0", "empty size 3 × 0")]
    [InlineData("4 0 9 9", "empty size 4 × 0")]
    [InlineData("1 1 6", "not a cell code 0 to 5")]
    [InlineData("1 1 -1", "not a cell code 0 to 5")]
    [InlineData("99999 99999 1", "needs 9999800001 cell codes")]
    [InlineData("1 1 99999999999", "not an integer")]
    public void Refuses_with_the_resource_and_the_problem(string text, string problem)
    {
        var e = Assert.Throws<MaskFormatException>(() => PieceMasks.Parse(text, "Masks/klocki_9_m_mask"));
        Assert.StartsWith("piece mask Masks/klocki_9_m_mask: ", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.Equal("Masks/klocki_9_m_mask", e.ResourceName);
    }

    [Theory]
    [InlineData(1, "Masks/klocki_1_m_mask")]
    [InlineData(5, "Masks/klocki_5_m_mask")]
    [InlineData(33, "Masks/klocki_33_m_mask")]
    public void Resource_names(int n, string name) => Assert.Equal(name, PieceMasks.ResourceName(n));

    /// <summary>
    /// Each mask is 1 × 1 and its only code is its own number, so the third entry of each array
    /// reveals the loading order.
    /// </summary>
    [Fact]
    public void Loads_all_in_order()
    {
        using var dir = new TempBundle();
        for (int n = 1; n <= 4; n++) dir.Write(PieceMasks.ResourceName(n), $"1 1 {n}");
        var list = new List<int[]>();
        var log = new Log();
        Assert.True(PieceMasks.LoadAll(dir.Bundle, log, list, 4));
        Assert.Equal(new[] { 1, 2, 3, 4 }, list.Select(m => m[2]));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Mask 3 has a line break with no blank beside it. Mask 4 is valid but must not be loaded,
    /// because position in the list stands for the piece number and a skipped mask would shift
    /// those after it.
    /// </summary>
    [Fact]
    public void A_malformed_mask_stops_the_loading_and_keeps_those_before()
    {
        using var dir = new TempBundle();
        dir.Write(PieceMasks.ResourceName(1), "1 1 1");
        dir.Write(PieceMasks.ResourceName(2), "2 1 1 1");
        dir.Write(PieceMasks.ResourceName(3), "2 2 1 0\n1 1");
        dir.Write(PieceMasks.ResourceName(4), "1 1 1");
        // The list starts with an entry of its own, to show that LoadAll appends and neither
        // clears the list nor takes back earlier masks on failure.
        var list = new List<int[]> { new[] { 0, 0 } };
        var log = new Log();
        Assert.False(PieceMasks.LoadAll(dir.Bundle, log, list, 4));
        Assert.Equal(3, list.Count); // the one already there, then masks 1 and 2
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("Masks/klocki_3_m_mask", line.Text);
    }

    /// <summary>
    /// Thirty-three masks are asked for and only the first exists. A single log line shows that
    /// loading ends at mask 2 instead of reporting each missing one.
    /// </summary>
    [Fact]
    public void A_missing_mask_stops_the_loading_and_is_logged_by_name()
    {
        using var dir = new TempBundle();
        dir.Write(PieceMasks.ResourceName(1), "1 1 1");
        var list = new List<int[]>();
        var log = new Log();
        Assert.False(PieceMasks.LoadAll(dir.Bundle, log, list, 33));
        Assert.Single(list);
        Assert.Equal(new LogLine(LogLevel.Error, "Could not load text asset Masks/klocki_2_m_mask"), Assert.Single(log.Lines));
    }
}
