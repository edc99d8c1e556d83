/*
 * Builds one canvas of images and texts laid out in two overlapping grids, with nothing animated.
 * Build makes the canvas node and a shared atlas, then sends each element through Add, which
 * parents and places it. Graphics go into the caller's list, if one is given, in creation order,
 * so texts follow images.
 */
using System.Numerics;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Ui;

namespace Moonshell.Benchmarks;

/// <summary>The sprite scene both UI measurements use: 2,000 images sharing one atlas and 200 short texts on one canvas.</summary>
internal static class SpriteCanvas
{
    public static Canvas Build(List<Graphic>? graphics = null)
    {
        var canvasNode = new Node("Canvas");
        canvasNode.AddComponent<RectTransform>();
        var canvas = canvasNode.AddComponent<Canvas>();
        var atlas = new Texture2D(256, 256);
        atlas.Fill(new Color32(255, 255, 255, 255));
        // Cuts the atlas into 8 by 8 cells of 32 units; i = 10 gives the cell at (64, 32).
        var sprites = Enumerable.Range(0, 64)
            .Select(i => new Sprite(atlas, new Rect(i % 8 * 32, i / 8 * 32, 32, 32), new Vector2(0.5f, 0.5f)))
            .ToArray();
        for (var i = 0; i < 2000; i++)
        {
            var image = Add<Image>(canvasNode.Transform, new Vector2(i % 50 * 25 - 620, i / 50 * 17 - 340), new Vector2(20, 14));
            image.sprite = sprites[i % sprites.Length];
            graphics?.Add(image);
        }
        // Texts must stay the last ones added: UiCanvasBenchmarks casts the list's final entry to
        // Text.
        for (var i = 0; i < 200; i++)
        {
            var text = Add<Text>(canvasNode.Transform, new Vector2(i % 10 * 120 - 560, i / 10 * 34 - 330), new Vector2(118, 30));
            text.text = $"Score {i * 37}: level {i % 12}";
            text.fontSize = 16;
            graphics?.Add(text);
        }
        return canvas;
    }

    private static T Add<T>(Transform parent, Vector2 position, Vector2 size) where T : Component, new()
    {
        var node = new Node(typeof(T).Name);
        var rt = node.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return node.AddComponent<T>();
    }
}
