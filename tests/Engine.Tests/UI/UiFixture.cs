/*
 * Sets up what the UI tests share: a headless test host, one root canvas object and short ways to
 * hang images and buttons on it. The constructor makes the host first and then the canvas, and the
 * helpers build on each other, from a bare element to an image to a button. Draw asks the host's
 * UiSystem for the commands as things stand. Disposing the fixture disposes the host, so the tests
 * hold it in a using.
 */
using System.Numerics;
using Tarvelock.Engine.Core;
using Tarvelock.Engine.Math;
using Tarvelock.Engine.UI;

namespace Tarvelock.Engine.Tests.UI;

/// <summary>A headless host with one canvas and helpers to put elements on it.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 540, int height = 960)
    {
        Test = new TestHost(width, height);
        CanvasObject = new GameObject("Canvas", null, rect: true);
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public TestHost Test { get; }
    public GameObject CanvasObject { get; }
    public Canvas Canvas { get; }
    public UiSystem Ui => Test.Host.GetSystem<UiSystem>();
    public RectTransform Root => CanvasObject.RectTransform!;

    /// <summary>An element of <paramref name="size"/> canvas units centred at <paramref name="position"/> from the parent's centre.</summary>
    public GameObject Element(string name, Vector2 size, Vector2 position = default, Transform? parent = null)
    {
        var go = new GameObject(name, parent ?? Root, rect: true);
        var rt = go.RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector3(position, 0);
        return go;
    }

    public Image AddImage(string name, Vector2 size, Vector2 position = default, Transform? parent = null, Color? color = null)
    {
        var image = Element(name, size, position, parent).AddComponent<Image>();
        // Null means white, so a caller can still ask for Color.Clear and get it.
        image.Color = color ?? Color.White;
        return image;
    }

    public Button AddButton(string name, Vector2 size, Vector2 position = default, Transform? parent = null)
    {
        var image = AddImage(name, size, position, parent);
        return image.GameObject.AddComponent<Button>();
    }

    public List<UiDrawCommand> Draw()
    {
        // A new list each time, so the list from an earlier draw stays as it was.
        var list = new List<UiDrawCommand>();
        Ui.BuildDrawList(list);
        return list;
    }

    public void Dispose() => Test.Dispose();
}
