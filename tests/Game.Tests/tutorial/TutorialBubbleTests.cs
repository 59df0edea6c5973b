/*
 * Plays the real game to the drop step at several window sizes and compares the arrow's screen
 * rectangle with the message's, frame by frame. The second test covers a step where the arrow is
 * hidden and the bubble must sit at its TallPosition.
 */
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Tutorials;

/// <summary>The message bubble and the arrow over the drop button never cover each other.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TutorialBubbleTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(1080, 2340)]
    [InlineData(1280, 720)]
    [InlineData(600, 800)]
    public void The_drop_step_arrow_leaves_the_whole_message_readable(int width, int height)
    {
        using var game = new TutorialGame(width: width, height: height);
        game.PlayTo(5);
        game.Host.StepSeconds(1.5f);
        var arrow = game.Tutorial.HandObjectUI.rectTransform;
        Assert.True(arrow.gameObject.activeInHierarchy);
        Assert.Equal(Tutorial.DropText, game.Tutorial.text.text);

        // Over a full press hint, whatever its squeeze: the arrow at rest is what must stay clear.
        for (int frame = 0; frame < 90; frame++)
        {
            game.Host.Step();
            var text = game.Tutorial.text.rectTransform.ScreenRect;
            var a = arrow.ScreenRect;
            // Scaling leaves the pivot where it is, so the tip's height holds through the squeeze.
            // Dividing the part above it by the current scale gives the arrow's full height: with
            // pivot.Y 0, a height of 80 and a scale of 0.8, restTop is tip + 100.
            float tip = a.yMin + arrow.pivot.Y * a.height;
            float restTop = tip + (1 - arrow.pivot.Y) * a.height / arrow.localScale.Y;
            // Being clear on one side is enough for two rectangles not to overlap.
            bool apart = a.xMax <= text.xMin || a.xMin >= text.xMax || restTop <= text.yMin || a.yMin >= text.yMax;
            Assert.True(apart, $"frame {frame}: arrow up to {restTop} covers the message from {text.yMin}");
        }
    }

    [Fact]
    public void Without_the_arrow_the_bubble_keeps_its_place()
    {
        using var game = new TutorialGame(width: 540, height: 960);
        game.PlayTo(2);
        var place = game.Tutorial.text.GetComponentInParent<TutorialBubble>()!;
        var bubble = place.gameObject.rectTransform;
        Assert.False(game.Tutorial.HandObjectUI.activeSelf);
        Assert.Equal(place.TallPosition, bubble.anchoredPosition);
    }
}
