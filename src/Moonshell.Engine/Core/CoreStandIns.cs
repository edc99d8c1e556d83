/*
 * Declares the engine core's types with bodies that do no engine work. Settable properties store
 * their value, get-only ones stay at what construction left, queries return null, default or empty
 * results, and adding components or destroying objects throws NotSupportedException. No method
 * calls a lifecycle hook or a registered tick, so control never passes from these types back to a
 * caller's code.
 */
using System.Numerics;

// Compile-only stand-ins for the engine core; deleted when the core is merged.
namespace Moonshell.Engine.Core;

public abstract class EngineObject
{
    public string Name { get; set; } = "";
    public bool IsDestroyed { get; }
    /// <summary>
    /// IsDestroyed is never assigned and stays false, so this is true for every non-null object.
    /// </summary>
    public static bool IsAlive(EngineObject? o) => o != null && !o.IsDestroyed;
    public static void Destroy(EngineObject o, float delay = 0) => throw new NotSupportedException();
    public static void DestroyImmediate(EngineObject o) => throw new NotSupportedException();
    protected virtual void OnDestroyed() { }
}

public sealed class Node : EngineObject
{
    /// <summary>
    /// Transform is left null; the null-forgiving mark only quiets the compiler.
    /// </summary>
    public Node(string name = "Node") { Name = name; Transform = null!; }
    public int Layer { get; set; }
    public bool ActiveSelf { get; }
    public bool ActiveInHierarchy { get; }
    /// <summary>
    /// Changes nothing: ActiveSelf and ActiveInHierarchy read false even after SetActive(true).
    /// </summary>
    public void SetActive(bool v) { }
    public Transform Transform { get; }
    public T AddComponent<T>() where T : Component, new() => throw new NotSupportedException();
    public Component AddComponent(Type t) => throw new NotSupportedException();
    /// <summary>
    /// T is unconstrained, so default is null for a class or interface but a zeroed value for a
    /// struct.
    /// </summary>
    public T? GetComponent<T>() => default;
    public Component? GetComponent(Type t) => null;
    public IReadOnlyList<Component> Components => [];
    public T? GetComponentInChildren<T>(bool includeInactive = false) => default;
    /// <summary>
    /// Each call builds a new list, so a caller may add to the result without affecting later
    /// calls.
    /// </summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) => [];
    public T? GetComponentInParent<T>() => default;
    public static Node? Find(string n) => null;
}

public abstract class Component : EngineObject
{
    /// <summary>
    /// Null here, so reading Transform or calling GetComponent on a component throws
    /// NullReferenceException.
    /// </summary>
    public Node Node { get; } = null!;
    public Transform Transform => Node.Transform;
    public T? GetComponent<T>() => Node.GetComponent<T>();
}

public abstract class Behaviour : Component
{
    public bool Enabled { get; set; }
    public bool IsActiveAndEnabled { get; }
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
}

public class Transform : Component
{
    /// <summary>
    /// Local and world values are stored separately: setting Position to (10, 0, 0) leaves
    /// LocalPosition as it was.
    /// </summary>
    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; }
    public Vector3 LocalScale { get; set; }
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; }
    public Vector3 LossyScale { get; }
    public Transform? Parent { get; set; }
    /// <summary>
    /// Ignores both arguments; only assigning Parent changes it, and ChildCount stays 0 either way.
    /// </summary>
    public void SetParent(Transform? p, bool worldPositionStays = true) { }
    public int ChildCount { get; }
    public Transform GetChild(int i) => null!;
    public int GetSiblingIndex() => 0;
    public Matrix4x4 LocalToWorldMatrix { get; }
    public Matrix4x4 WorldToLocalMatrix { get; }
    /// <summary>
    /// Ignores position, rotation and scale: with Position (10, 0, 0), the point (1, 2, 3) still
    /// comes back as (1, 2, 3).
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => p;
    public Vector3 InverseTransformPoint(Vector3 p) => p;
    public Vector3 Forward { get; }
}

public enum FrameStage { AfterUpdate, Layout, Render }

public static class EngineLoop
{
    /// <summary>
    /// Drops the tick without storing it, so it is never called.
    /// </summary>
    public static void AddSystem(FrameStage stage, int order, Action tick) { }
}

public static class Screen
{
    public static int Width { get; }
    public static int Height { get; }
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
public struct Touch { public int FingerId; public Vector2 Position; public Vector2 DeltaPosition; public TouchPhase Phase; }

public static class Input
{
    public static int TouchCount { get; }
    /// <summary>
    /// Any index gives a zeroed touch, whose phase reads Began because that is the enum's zero
    /// value; a loop bounded by TouchCount, which is 0, never gets here.
    /// </summary>
    public static Touch GetTouch(int i) => default;
    public static Vector2 MousePosition { get; }
    public static Vector2 MouseScrollDelta { get; }
    public static bool GetMouseButton(int b) => false;
}

public static class Time
{
    /// <summary>
    /// Stays at 0, so the difference between two readings is 0 too.
    /// </summary>
    public static float UnscaledTime { get; }
    public static int FrameCount { get; }
}

public static class Log
{
    public static void Error(string m) { }
    public static void Warning(string m) { }
}
