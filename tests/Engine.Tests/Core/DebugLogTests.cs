/*
 * Checks that Debug passes a line to string sinks and to line sinks, and that a line from a buffer
 * allocates nothing when only line sinks listen. Sinks are registered on the static Debug, so each
 * test removes its own in a finally block, or they would go on receiving lines from later tests.
 */
namespace CapsuleCats.Engine.Tests.Core;

/// <summary>The debug log: a line reaches every sink, and a line written from a buffer costs a string only where a sink wants one.</summary>
public sealed class DebugLogTests
{
    [Fact]
    public void A_line_from_a_buffer_reaches_string_sinks_and_line_sinks_alike()
    {
        var strings = new List<string>();
        var lines = new List<string>();
        Action<string> stringSink = strings.Add;
        // Held in a variable because removal needs the same delegate; a second lambda with the
        // same body would not be equal to it.
        LineSink lineSink = line => lines.Add(line.ToString());
        Debug.AddSink(stringSink);
        Debug.AddLineSink(lineSink);
        try
        {
            Debug.Log("made as a string");
            Debug.Log("0.016666668 and the rest".AsSpan(0, 11));
        }
        finally
        {
            Debug.RemoveSink(stringSink);
            Debug.RemoveLineSink(lineSink);
        }
        Debug.Log("after the sinks are gone");

        Assert.Equal(["made as a string", "0.016666668"], strings);
        Assert.Equal(["made as a string", "0.016666668"], lines);
    }

    [Fact]
    public void With_only_line_sinks_a_line_from_a_buffer_makes_no_string()
    {
        int length = 0;
        // Adds up lengths only, since a ToString here would allocate and spoil the measurement.
        LineSink sink = line => length += line.Length;
        Debug.AddLineSink(sink);
        try
        {
            Span<char> text = stackalloc char[16];
            1.25f.TryFormat(text, out int written);
            // One call before measuring keeps first-use allocations out of the count.
            Debug.Log(text[..written]);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) Debug.Log(text[..written]);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            // "1.25" has 4 characters, logged once before the measurement and 100 times in it.
            Assert.Equal(101 * 4, length);
        }
        finally
        {
            Debug.RemoveLineSink(sink);
        }
    }
}
