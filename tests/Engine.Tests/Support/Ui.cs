/*
 * Builds UI objects for tests in layers: Button calls Image, Image calls Node, and Node creates
 * the object under a given parent and sets its rect. A position left out means an anchored
 * position of zero.
 */
using System.Numerics;

namespace CapsuleCats.Engine.Tests.Support;

/// <summary>Small builders for UI fixtures: a canvas, images and buttons placed by centre and size in canvas units.</summary>
public static class Ui
{
    public static Canvas Canvas(string name = "Canvas", float matchWidthOrHeight = 0f)
    {
        var go = GameObject.CreateUI(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.matchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    public static GameObject Node(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform.sizeDelta = size;
        go.rectTransform.anchoredPosition = position;
        return go;
    }

    public static Image Image(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var image = Node(parent, name, size, position).AddComponent<Image>();
        return image;
    }

    /// <summary>
    /// The image goes on first and the button joins it on the same object. The returned function
    /// shares the listener's captured counter, so calling it later gives the clicks so far, not a
    /// snapshot.
    /// </summary>
    public static (Button button, Func<int> clicks) Button(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var image = Image(parent, name, size, position);
        var button = image.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        return (button, () => clicks);
    }
}
