using System.Numerics;
using Moonshell.Editor.Level;
using Moonshell.Engine.Core;
using Moonshell.Engine.Rendering;
using Moonshell.Engine.Scene3D;

namespace Moonshell.Editor.Scene;

/// <summary>
/// The editor's world root and its named children: the tile and marker templates (inactive), the map parent,
/// the camera rig, the selection markers' parent, the background and the path tool's root.
/// </summary>
internal static class EditorWorld
{
    /// <summary>Tiles are on layer 0, spawn markers on layer 1 and path points on layer 31.</summary>
    public const int TileLayer = 0, SpawnLayer = 1, PathLayer = 31;

    public static Node Build(string rootName)
    {
        var root = new Node(rootName);

        // A tile covers its cell from its lower corner; LevelData scales it to the cell's edge.
        var cell = Template(root, "cell", TopFace(Box(new Vector3(0, -0.02f, 0), new Vector3(1, 0, 1))), Color.White, TileLayer);
        var tileCollider = cell.AddComponent<BoxCollider>();
        tileCollider.Center = new Vector3(0.5f, -0.01f, 0.5f);
        tileCollider.Size = new Vector3(1, 0.02f, 1);

        Child(root, "map");

        var rig = Child(root, "rootcamera");
        var cameraNode = Child(rig, "mapcamera");
        var camera = cameraNode.AddComponent<Camera>();
        camera.IsMainCamera = true;
        camera.FieldOfView = 5;
        camera.NearClipPlane = 1;
        camera.FarClipPlane = 3000;
        camera.BackgroundColor = new Color(0.2f, 0.22f, 0.26f);
        cameraNode.Transform.Position = new Vector3(3, 60, 2);
        cameraNode.Transform.EulerAngles = new Vector3(90, 0, 0);

        var rootselect = Child(root, "rootselect");
        // A frame around the cell, raised a little above the tiles.
        Template(rootselect, "select", Frame(0.06f), new Color(1f, 0.85f, 0.1f), TileLayer);

        var monpoint = Template(root, "monpoint", Box(new Vector3(-1.5f, -1.5f, 0), new Vector3(1.5f, 1.5f, 2)), new Color(0.85f, 0.2f, 0.9f), SpawnLayer);
        var spawnCollider = monpoint.AddComponent<BoxCollider>();
        spawnCollider.Center = new Vector3(0, 0, 1);
        spawnCollider.Size = new Vector3(3, 3, 2);

        Template(root, "note", Box(new Vector3(0.05f, 0, 0.75f), new Vector3(0.25f, 0.03f, 0.95f)), Color.White, TileLayer);
        Template(root, "obs", Box(new Vector3(-0.35f, 0, -0.35f), new Vector3(0.35f, 1, 0.35f)), new Color(0.35f, 0.35f, 0.4f), TileLayer);

        var background = Child(root, "background");
        var plane = Child(background, "Plane");
        // The background is scaled to its picture's size in pixels; the plane makes that 100 pixels a unit.
        plane.Transform.LocalScale = new Vector3(0.01f);
        plane.AddComponent<MeshFilter>().Mesh = Box(new Vector3(-0.5f, -0.06f, -0.5f), new Vector3(0.5f, -0.05f, 0.5f));
        plane.AddComponent<MeshRenderer>().Material = new Material(Shader.Find(Shader.Unlit)) { Color = Color.White };
        background.SetActive(false);

        Child(root, "path");
        // A path point stands up from the board once turned −90° about x; a line runs along +z from its origin.
        var point = Template(root, "pathpoint", Box(new Vector3(-1.5f, -1.5f, 0), new Vector3(1.5f, 1.5f, 1)), new Color(0.2f, 0.8f, 1f), PathLayer);
        var pointCollider = point.AddComponent<BoxCollider>();
        pointCollider.Center = new Vector3(0, 0, 0.5f);
        pointCollider.Size = new Vector3(3, 3, 1);
        Child(root, "roothero");
        var herocell = Child(root, "herocell");
        // Quad i lights the corner of the cell that side i of the room check looks at: up-left, up-right,
        // down-left, down-right, each over the four cells that meet there.
        Vector3[] corners = [new(0, 0, 1), new(1, 0, 1), new(0, 0, 0), new(1, 0, 0)];
        for (int i = 0; i < corners.Length; i++)
        {
            var quad = Child(herocell, "quad" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Vector3 c = corners[i] * CellTools.side;
            quad.AddComponent<MeshFilter>().Mesh = TopFace(Box(c - new Vector3(0.58f, 0, 0.58f), c + new Vector3(0.58f, 0.03f, 0.58f)));
            quad.AddComponent<MeshRenderer>().Material = new Material(Shader.Find(Shader.Unlit)) { Color = new Color(0.5f, 0.76f, 0.5f, 0.3f) };
        }
        herocell.SetActive(false);
        Template(root, "line", Box(new Vector3(-0.05f, 0, 0), new Vector3(0.05f, 0.01f, 1)), new Color(0.2f, 0.8f, 1f), PathLayer);
        return root;
    }

    private static Node Child(Node parent, string name)
    {
        var node = new Node(name);
        node.Transform.SetParent(parent.Transform, false);
        return node;
    }

    private static Node Template(Node parent, string name, Mesh mesh, Color color, int layer)
    {
        var node = Child(parent, name);
        node.Layer = layer;
        node.AddComponent<MeshFilter>().Mesh = mesh;
        node.AddComponent<MeshRenderer>().Material = new Material(Shader.Find(Shader.Unlit)) { Name = name, Color = color };
        node.SetActive(false);
        return node;
    }

    /// <summary>An axis-aligned box mesh from min to max.</summary>
    private static Mesh Box(Vector3 min, Vector3 max)
    {
        var cube = Mesh.Cube();
        var size = max - min;
        var centre = (min + max) / 2;
        cube.Vertices = [.. cube.Vertices.Select(v => v * size + centre)];
        return cube;
    }

    /// <summary>
    /// Only the upward face of a box: the board is seen from above, and a big board draws a sixth of the
    /// vertices of whole boxes. The collider stays a box.
    /// </summary>
    private static Mesh TopFace(Mesh box)
    {
        int face = Array.FindIndex(box.Normals, n => n == Vector3.UnitY);
        int[] corners = [face, face + 1, face + 2, face + 3];
        return new Mesh
        {
            Name = "Tile",
            Vertices = [.. corners.Select(i => box.Vertices[i])],
            Uv = [.. corners.Select(i => box.Uv[i])],
            Normals = [.. corners.Select(i => box.Normals[i])],
            Triangles = [.. box.Triangles.Where(t => t >= face && t < face + 4).Select(t => t - face)],
        };
    }

    /// <summary>Four thin bars along the edges of the unit square in x, z.</summary>
    private static Mesh Frame(float width)
    {
        Mesh[] bars =
        [
            Box(new Vector3(0, 0, 0), new Vector3(1, 0.01f, width)),
            Box(new Vector3(0, 0, 1 - width), new Vector3(1, 0.01f, 1)),
            Box(new Vector3(0, 0, 0), new Vector3(width, 0.01f, 1)),
            Box(new Vector3(1 - width, 0, 0), new Vector3(1, 0.01f, 1)),
        ];
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        foreach (Mesh bar in bars)
        {
            int start = vertices.Count;
            vertices.AddRange(bar.Vertices);
            normals.AddRange(bar.Normals);
            triangles.AddRange(bar.Triangles.Select(t => t + start));
        }
        return new Mesh { Name = "Frame", Vertices = [.. vertices], Normals = [.. normals], Triangles = [.. triangles] };
    }
}
