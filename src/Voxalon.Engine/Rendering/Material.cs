namespace Voxalon.Engine;

/// <summary>How a material is blended with what is behind it.</summary>
public enum SurfaceType { Opaque, Transparent }

/// <summary>
/// How a surface looks: base colour ("_BaseColor"), optional texture, emission, smoothness,
/// transparency and whether lights affect it. A material is an asset shared by every renderer
/// that holds it; <see cref="MeshRenderer.material"/> makes a renderer's own copy.
/// </summary>
public sealed class Material
{
    public const string BaseColorProperty = "_BaseColor";
    public const string ColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string SmoothnessProperty = "_Smoothness";

    private Color _color = Color.white;
    private Color _emission = Color.black;
    private Texture2D? _texture;
    private SurfaceType _surface;
    private bool _lit = true;
    private float _smoothness = 0.2f;
    private float _waves;
    private readonly Dictionary<string, Color> _extraColors = new();
    private readonly Dictionary<string, float> _extraFloats = new();

    public string name;

    public Material(string name = "Material") { this.name = name; }

    public Material(string name, Color color) : this(name) { _color = color; }

    /// <summary>A copy of <paramref name="source"/> (its values at this moment).</summary>
    public Material(Material source)
    {
        name = source.name;
        _color = source._color;
        _emission = source._emission;
        _texture = source._texture;
        _surface = source._surface;
        _lit = source._lit;
        _smoothness = source._smoothness;
        _waves = source._waves;
        foreach (var kv in source._extraColors) _extraColors[kv.Key] = kv.Value;
        foreach (var kv in source._extraFloats) _extraFloats[kv.Key] = kv.Value;
    }

    /// <summary>Bumped by every change; renderers that merged this material's colour into a batch rebuild it.</summary>
    public int version { get; private set; }

    /// <summary>The base colour ("_BaseColor"); its alpha is the opacity of a transparent material.</summary>
    public Color color { get => _color; set { if (_color != value) { _color = value; version++; } } }

    /// <summary>Light the surface gives off by itself, added after lighting (black = none).</summary>
    public Color emissionColor { get => _emission; set { if (_emission != value) { _emission = value; version++; } } }

    /// <summary>Multiplied with the base colour; sampled with the mesh's texture coordinates.</summary>
    public Texture2D? mainTexture { get => _texture; set { if (_texture != value) { _texture = value; version++; } } }

    public SurfaceType surface { get => _surface; set { if (_surface != value) { _surface = value; version++; } } }

    public bool transparent { get => _surface == SurfaceType.Transparent; set => surface = value ? SurfaceType.Transparent : SurfaceType.Opaque; }

    /// <summary>False draws the base colour as it is, with fog but without light and shade.</summary>
    public bool lit { get => _lit; set { if (_lit != value) { _lit = value; version++; } } }

    /// <summary>0 matte to 1 glossy: the size and strength of the key light's highlight.</summary>
    public float smoothness { get => _smoothness; set { value = Mathv.Clamp01(value); if (_smoothness != value) { _smoothness = value; version++; } } }

    /// <summary>0 still to 1 lively: moving ripples that bend the light and brighten crests, for a flat surface seen from above (water). Animated by the host's game time.</summary>
    public float waves { get => _waves; set { value = Mathv.Clamp01(value); if (_waves != value) { _waves = value; version++; } } }

    /// <summary>True when the material draws with no texture, no emission and no blending: its colour can be baked into merged geometry.</summary>
    public bool isPlainOpaque => _surface == SurfaceType.Opaque && _texture == null && _waves <= 0f && _emission.r <= 0f && _emission.g <= 0f && _emission.b <= 0f;

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case BaseColorProperty: case ColorProperty: color = value; break;
            case EmissionColorProperty: emissionColor = value; break;
            default:
                if (!_extraColors.TryGetValue(property, out var old) || old != value) { _extraColors[property] = value; version++; }
                break;
        }
    }

    public Color GetColor(string property) => property switch
    {
        BaseColorProperty or ColorProperty => _color,
        EmissionColorProperty => _emission,
        _ => _extraColors.TryGetValue(property, out var c) ? c : Color.black,
    };

    public void SetFloat(string property, float value)
    {
        if (property == SmoothnessProperty) { smoothness = value; return; }
        if (!_extraFloats.TryGetValue(property, out var old) || old != value) { _extraFloats[property] = value; version++; }
    }

    public float GetFloat(string property) => property == SmoothnessProperty ? _smoothness : _extraFloats.TryGetValue(property, out var f) ? f : 0f;

    public bool HasProperty(string property) => property is BaseColorProperty or ColorProperty or EmissionColorProperty or SmoothnessProperty
        || _extraColors.ContainsKey(property) || _extraFloats.ContainsKey(property);

    public override string ToString() => $"{name} (Material)";
}
