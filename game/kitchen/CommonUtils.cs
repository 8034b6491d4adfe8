using System.Numerics;
using CutletDiner.Platform;

namespace CutletDiner;

/// <summary>Small helpers the kitchen, the buttons and the stage map share.</summary>
public static partial class CommonUtils
{
    private static readonly List<Collider2D> s_hits = new();

    /// <summary>True on a phone (Android or iPhone), false on a desktop build.</summary>
    public static bool IsDevice() => Engine.Current?.Input.IsMobilePlatform ?? false;

    /// <summary>True only in the frame the pointer goes down, and only when it goes down on
    /// <paramref name="obj"/>. Every collider under the point counts, not just the topmost.</summary>
    public static bool IsClickedObject(GameObject obj)
    {
        var engine = obj.Engine ?? Engine.Current;
        if (engine is null) return false;
        var input = engine.Input;
        if (IsDevice())
        {
            if (input.TouchCount == 0 || input.GetTouch(0).Phase != TouchPhase.Began) return false;
        }
        else if (!input.GetMouseButtonDown(0)) return false;

        var world = input.PointerWorld;
        s_hits.Clear();
        engine.Physics.OverlapPointAll(world, s_hits);
        var found = false;
        for (var i = 0; i < s_hits.Count; i++)
        {
            if (s_hits[i].GameObject == obj) { found = true; break; }
        }
        s_hits.Clear();
        return found;
    }

    /// <summary>Puts the rotation angles back to (0, 0, 0).</summary>
    public static void ResetRotation(Transform transform) => transform.LocalEulerAngles = Vector3.Zero;

    /// <summary>Copies an object in place: same parent, local position and scale, rotation kept.
    /// The copy's creation steps have run when this returns.</summary>
    public static GameObject Clone(GameObject gameObj)
    {
        var engine = gameObj.Engine ?? Engine.Current ?? throw new InvalidOperationException($"'{gameObj.Name}' is not in a scene.");
        var copy = engine.Instantiate(gameObj, gameObj.Transform.Parent);
        copy.Transform.LocalPosition = gameObj.Transform.LocalPosition;
        copy.Transform.LocalScale = gameObj.Transform.LocalScale;
        return copy;
    }
}
