using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The question before the best cat is sold; closing it (keep button, back key) keeps the cat.</summary>
public sealed class CatSaleDialog : Component
{
    /// <summary>The sale that asked; set up with the scene.</summary>
    public CatSale Sale = null!;

    public void Close() => Sale.Close();
}
