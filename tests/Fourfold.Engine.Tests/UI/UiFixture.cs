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
    public readonly GameWorld world;
    public readonly HeadlessHost host;
    public readonly TouchDriver finger;
    public readonly Canvas canvas;

    public UiFixture(int width = 1080, int height = 1920)
    {
        world = new GameWorld();
        host = new HeadlessHost(world);
        world.screen.width = width;
        world.screen.height = height;
        finger = new TouchDriver(host);
        canvas = new GameObject("Canvas", world).AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(width, height);
    }

    /// <summary>An image of <paramref name="size"/> centred at <paramref name="center"/> (canvas units from the canvas centre).</summary>
    public Image Image(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var rt = RectTransform.Create(name, parent ?? canvas.transform, size);
        rt.anchoredPosition = center;
        return rt.gameObject.AddComponent<Image>();
    }

    /// <summary>A button with an image; <paramref name="clicks"/> gets its name on every click.</summary>
    public Button Button(string name, Vector2 center, Vector2 size, List<string> clicks, Transform? parent = null)
    {
        var image = Image(name, center, size, parent);
        var button = image.gameObject.AddComponent<Button>();
        button.onClick.AddListener(() => clicks.Add(name));
        return button;
    }

    /// <summary>The screen pixel of a canvas point (canvas and window share a size here).</summary>
    public Vector2 Screen(Vector2 canvasPoint) => canvasPoint + new Vector2(world.screen.width, world.screen.height) * 0.5f;
}
