namespace CapsuleCats.Desktop.Tests;

/// <summary>The default window the window tests play in; positions on it come from <see cref="LayoutOracle"/>.</summary>
internal static class Screen540
{
    public const int Width = 540, Height = 960;
}
