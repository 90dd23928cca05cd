/*
 * Gives the UI tests a fresh engine around each test and short helpers for building and driving a
 * UI. MakeCanvas creates a root, Node hangs rectangles below it and With adds components to them.
 * The input helpers all go through Frame, which queues events and then runs one engine frame, so
 * their effects can be asserted as soon as they return. Engine state is static and shared, which
 * is why it is reset both before and after.
 */
using System.Numerics;
using Tovel.Engine.Core;
using Tovel.Engine.Input;
using Tovel.Engine.Loop;
using Tovel.Engine.Rendering;
using Tovel.Engine.UI;

namespace Tovel.Engine.Tests.UI;

/// <summary>An empty engine and toolkit with a 1920 x 1080 window; helpers to build trees and drive the pointer.</summary>
public abstract class UITestBase : IDisposable
{
    protected UITestBase()
    {
        EngineState.Reset();
        // Set after the reset, so these sizes are the ones in force when the test starts. Pointer
        // positions in derived tests rely on them.
        Screen.Width = 1920;
        Screen.Height = 1080;
    }

    public void Dispose()
    {
        EngineState.Reset();
        GC.SuppressFinalize(this);
    }

    protected static Canvas MakeCanvas(string name = "Canvas", int order = 0)
    {
        // Passing a RectTransform to the constructor is what lets callers cast the canvas's
        // Transform to that type.
        var go = new GameObject(name, new RectTransform());
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        return canvas;
    }

    /// <summary>A child rectangle with anchors, pivot, position and size.</summary>
    protected static RectTransform Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, new RectTransform());
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent, false);
        rt.Set(anchorMin, anchorMax, pivot, position, size);
        return rt;
    }

    /// <summary>A centred child rectangle of a size at an anchored position.</summary>
    protected static RectTransform Node(string name, Transform parent, Vector2 position, Vector2 size) =>
        Node(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);

    protected static T With<T>(RectTransform rt) where T : Component, new() => rt.GameObject.AddComponent<T>();

    protected static void Frame(params InputEvent[] events)
    {
        // Events given together are handled in one frame, in order; use separate calls when a
        // widget must see them in different frames.
        foreach (var e in events)
        {
            InputState.Queue(e);
        }
        EngineLoop.RunFrame(1f / 60f);
    }

    protected static void MoveTo(Vector2 p) => Frame(InputEvent.Move(p));

    protected static void Click(Vector2 p, MouseButton button = MouseButton.Left)
    {
        // Three frames, so hovering, pressing and releasing are each processed on their own.
        Frame(InputEvent.Move(p));
        Frame(InputEvent.Down(button));
        Frame(InputEvent.Up(button));
    }

    /// <summary>Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/>, releases there.</summary>
    protected static void Drag(Vector2 from, Vector2 to, int steps = 4)
    {
        Frame(InputEvent.Move(from));
        Frame(InputEvent.Down(MouseButton.Left));
        for (var i = 1; i <= steps; i++)
        {
            // Starts at 1, since the pointer is already at the start, and ends exactly on the
            // target: four steps give 0.25, 0.5, 0.75 and 1. The cast avoids integer division.
            Frame(InputEvent.Move(Vector2.Lerp(from, to, i / (float)steps)));
        }
        Frame(InputEvent.Up(MouseButton.Left));
    }

    protected static void Press(Key key) => Frame(InputEvent.Down(key), InputEvent.Up(key));

    protected static Vector2 WorldCorner(RectTransform rt, int i)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        // Depth is dropped; i must be 0 to 3.
        return new Vector2(c[i].X, c[i].Y);
    }

    protected static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
