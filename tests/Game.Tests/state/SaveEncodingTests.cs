/*
 * Writes a valid save with the UTF-8 preamble in front and loads it through DataManager, which
 * must return the same counter, leave the folder holding only that one file and log nothing.
 */
using System.Text;

namespace CapsuleCats.Game.Tests.State;

/// <summary>A save that an editor wrote back with a byte-order mark is still the player's save.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SaveEncodingTests : IDisposable
{
    readonly GameStaticsScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void A_save_with_a_byte_order_mark_loads_as_it_is_and_nothing_is_moved_aside()
    {
        var text = GameDataJson.ToText(new GameData { OpenCount = 7, Goldstring = "12" });
        // GetBytes adds no byte-order mark of its own, so the preamble is joined on by hand.
        File.WriteAllBytes(_scope.Folder.File("privateData"), [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes(text)]);
        using var log = new LogCapture();

        var data = DataManager.LoadDataNonSecret();

        Assert.Equal(7, data.OpenCount);
        Assert.Equal(["privateData"], _scope.Folder.Names());
        Assert.Empty(log.Lines);
    }
}
