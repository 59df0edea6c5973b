using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>Mirrors the sprite that a sprite renderer shows into a UI image, so an animation of the renderer also plays in the UI.</summary>
public sealed class ChangeSpriteRendererToImage : Component
{
    SpriteRenderer? spriteRenderer;
    Image? image;

    protected override void Start()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        image = GetComponent<Image>();
    }

    protected override void Update()
    {
        if (spriteRenderer != null && image != null) image.sprite = spriteRenderer.sprite;
    }
}
