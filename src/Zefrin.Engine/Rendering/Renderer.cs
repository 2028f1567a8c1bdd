using System.Numerics;
using Zefrin.Engine.Objects;

namespace Zefrin.Engine.Rendering;

/// <summary>
/// Base of everything a camera draws. Renderers are drawn in order of sorting layer, then
/// <see cref="SortingOrder"/>, then creation. <see cref="Emit"/> only reads state.
/// </summary>
public abstract class Renderer : Component
{
    private string sortingLayer = "Default";
    private int sortingOrder;

    /// <summary>Name of the sorting layer (see <see cref="SortingLayers"/>); unknown names sort as "Default".</summary>
    public string SortingLayer
    {
        get => sortingLayer;
        set
        {
            if (sortingLayer == value) return;
            sortingLayer = value;
            GameObject?.Host?.RendererOrderChanged();
        }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            GameObject?.Host?.RendererOrderChanged();
        }
    }

    /// <summary>The position of <see cref="SortingLayer"/> in the host's layers, as of the last sort of the drawing.</summary>
    internal int SortingLayerIndex { get; set; }

    /// <summary>Appends this renderer's commands to a camera pass.</summary>
    protected internal abstract void Emit(DrawPass pass);

    /// <summary>World-space bounds: centre and size.</summary>
    public abstract (Vector2 Center, Vector2 Size) Bounds { get; }

    /// <summary>The 2D affine matrix of this object's world transform (x, y only).</summary>
    protected Matrix3x2 WorldMatrix2D()
    {
        var m = Transform.LocalToWorld;
        return new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
    }
}

/// <summary>Sorting layer names in drawing order; a host owns one list.</summary>
public sealed class SortingLayers
{
    private readonly List<string> names = new() { "Default" };

    /// <summary>Bumped by every <see cref="Define"/> (the drawing sorts again).</summary>
    internal int Version { get; private set; }

    public void Define(params string[] inOrder)
    {
        names.Clear();
        names.AddRange(inOrder);
        if (!names.Contains("Default")) names.Insert(0, "Default");
        Version++;
    }

    public int IndexOf(string name)
    {
        int i = names.IndexOf(name);
        return i < 0 ? names.IndexOf("Default") : i;
    }

    public IReadOnlyList<string> Names => names;
}

/// <summary>Base of screen-space layers (UI canvases) drawn after every camera, in <see cref="SortOrder"/>.</summary>
public abstract class ScreenLayer : Component
{
    /// <summary>Drawing order among screen layers; also the order of UI ray casts across canvases.</summary>
    public int SortOrder { get; set => SetUI(ref field, value); }

    /// <summary>Appends this layer's pass to the frame.</summary>
    protected internal abstract void EmitScreen(DrawList list);
}
