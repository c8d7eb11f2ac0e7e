using System.Numerics;

namespace Gridbots.Engine.Drawing;

public enum DrawKind { Rect, RectOutline, Image, Text, Line, Polygon, Circle }

public enum TextAlign { Left, Center, Right }

public enum TextVAlign { Top, Middle, Bottom }

/// <summary>
/// One thing to draw, in screen pixels. Hosts draw the list's commands in order (later on top), each clipped to
/// its <see cref="Clip"/> when set.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public RectF Rect;
    public Rgba Color;
    public RectF? Clip;
    public int Layer;

    /// <summary>Image: resource path of the picture.</summary>
    public string? Image;

    /// <summary>Image: part of the picture to draw, in its pixels; null for all of it.</summary>
    public RectF? Source;

    /// <summary>Image: left, top, right, bottom borders in picture pixels for nine-slice drawing; null for simple.</summary>
    public Vector4? Slice;

    public bool FlipX;
    public bool FlipY;

    /// <summary>Degrees, clockwise on screen, about the rectangle's centre (images and rectangles).</summary>
    public float Rotation;

    /// <summary>Text: the content.</summary>
    public string? Text;
    public float FontSize;
    public TextAlign Align;
    public TextVAlign VAlign;
    public bool Wrap;
    public bool Outline;
    public Rgba OutlineColor;

    /// <summary>Line, polygon and circle: points (line strip / polygon corners) or the centre (circle, first point).</summary>
    public Vector2[]? Points;

    /// <summary>Line width, outline width, or circle radius.</summary>
    public float Thickness;

    /// <summary>Line: join the last point back to the first.</summary>
    public bool Closed;

    /// <summary>Image with a mask: pixels whose alpha is below this are not drawn (0 draws all).</summary>
    public float AlphaCutoff;
}
