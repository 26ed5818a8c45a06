using Velkor.Engine.Mathematics;

namespace Velkor.Engine.Rendering;

/// <summary>
/// How a surface looks: a base colour, an optional texture (multiplied by the colour) and an
/// optional emission. Materials are shared between renderers unless a renderer asks for its own
/// copy (<see cref="Renderer.Materials"/>). Changes bump <see cref="Revision"/>.
/// </summary>
public sealed class Material
{
    private Color _color = Color.White;
    private Texture? _texture;
    private Color? _emission;

    public Material(string name, Color color)
    {
        Name = name;
        _color = color;
    }

    public Material(string name)
        : this(name, Color.White)
    {
    }

    public string Name { get; set; }

    public int Revision { get; private set; }

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            Revision++;
        }
    }

    public Texture? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            Revision++;
        }
    }

    /// <summary>Light the surface gives off on its own; null for none.</summary>
    public Color? Emission
    {
        get => _emission;
        set
        {
            _emission = value;
            Revision++;
        }
    }

    /// <summary>Whether the renderer blends it (colour alpha below 1).</summary>
    public bool IsTransparent => _color.A < 1f;

    /// <summary>A copy with the same settings, under <paramref name="name"/> or the same name.</summary>
    public Material Clone(string? name = null) =>
        new(name ?? Name, _color) { _texture = _texture, _emission = _emission };

    public override string ToString() => $"Material '{Name}'";
}
