using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Input;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;

namespace Fourfold.Engine.Tests.UI;

/// <summary>A world with one canvas whose reference size equals the window, so canvas units are pixels.</summary>
sealed class UiFixture
{
    public readonly GameWorld World;
    public readonly HeadlessHost Host;
    public readonly TouchDriver Finger;
    public readonly Canvas Canvas;

    public UiFixture(int width = 1080, int height = 1920)
    {
        World = new GameWorld();
        Host = new HeadlessHost(World);
        World.Screen.Width = width;
        World.Screen.Height = height;
        Finger = new TouchDriver(Host);
        Canvas = new GameObject("Canvas", World).AddComponent<Canvas>();
        Canvas.ReferenceResolution = new Vector2(width, height);
    }

    /// <summary>An image of <paramref name="size"/> centred at <paramref name="center"/> (canvas units from the canvas centre).</summary>
    public Image Image(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var rt = RectTransform.Create(name, parent ?? Canvas.Transform, size);
        rt.AnchoredPosition = center;
        return rt.GameObject.AddComponent<Image>();
    }

    /// <summary>A button with an image; <paramref name="clicks"/> gets its name on every click.</summary>
    public Button Button(string name, Vector2 center, Vector2 size, List<string> clicks, Transform? parent = null)
    {
        var image = Image(name, center, size, parent);
        var button = image.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>The screen pixel of a canvas point (canvas and window share a size here).</summary>
    public Vector2 Screen(Vector2 canvasPoint) => canvasPoint + new Vector2(World.Screen.Width, World.Screen.Height) * 0.5f;
}
