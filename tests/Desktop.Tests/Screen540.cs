using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats.Desktop.Tests;

/// <summary>Where things of the game are on the default 540x960 window, in xdotool's pixels (origin top left).</summary>
internal static class Screen540
{
    public const int Width = 540, Height = 960;
    // The camera frames 12.8 units of height at level 1; the canvas scales 720x1280 down by 0.75.
    const float PixelsPerUnit = Height / 12.8f;
    const float CanvasScale = Width / 720f;

    public static (int x, int y) World(Vector2 world) =>
        ((int)MathF.Round(Width / 2f + world.X * PixelsPerUnit), (int)MathF.Round(Height / 2f - world.Y * PixelsPerUnit));

    /// <summary>The middle of a seat's tile, where a cat or capsule standing on it can be grabbed.</summary>
    public static (int x, int y) Seat(Vector2Int coordinate)
    {
        var p = BoardBuilder.SeatPoint(coordinate);
        return World(new Vector2(p.X, p.Y + BoardBuilder.SeatTileLift));
    }

    public static (int x, int y) DropButton =>
        ((int)MathF.Round(Width / 2f + CapsuleBuilder.DropButtonPos.X * CanvasScale),
         (int)MathF.Round(Height - CapsuleBuilder.DropButtonPos.Y * CanvasScale));
}
