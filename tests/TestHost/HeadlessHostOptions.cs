namespace CapsuleCats.TestHost;

/// <summary>How a headless host sets up its world. The defaults fit most tests.</summary>
public sealed class HeadlessHostOptions
{
    public static readonly DateTime DefaultStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    public int Seed { get; init; } = 1;
    /// <summary>The manual clock's local "now" before the first frame.</summary>
    public DateTime Start { get; init; } = DefaultStart;
    /// <summary>The zone of the manual clock's wall clock (UTC when null, so no test depends on the machine's zone);
    /// <see cref="Start"/> is a reading in it.</summary>
    public TimeZoneInfo? Zone { get; init; }
    public int ScreenWidth { get; init; } = 720;
    public int ScreenHeight { get; init; } = 1280;
    /// <summary>Collects a draw list every frame so drawing code paths run (off for pure logic tests).</summary>
    public bool Render { get; init; } = true;
    public bool ThrowOnException { get; init; } = true;
    /// <summary>Keeps every line of the debug log for <see cref="HeadlessHost.Log"/>; off for runs that measure the
    /// game's own garbage or run for long (a kept line is the host's, not the game's).</summary>
    public bool KeepLog { get; init; } = true;
    /// <summary>A renderer that also gets every collected draw list (the soak's real window); null = none.</summary>
    public CapsuleCats.Engine.IRenderer? Presenter { get; init; }
    /// <summary>A full collection after a scene replaces the others or one is unloaded, as the desktop game has;
    /// off for tests, which load scenes by the thousand.</summary>
    public bool CollectAfterLoad { get; init; }
    /// <summary>The assets folder; defaults to the copy next to the test binaries.</summary>
    public string? AssetsRoot { get; init; }
}
