using System.Numerics;

namespace Voxalon.Engine.Raylib;

/// <summary>A sandbox tile that dips and flashes when a character lands on it, then springs back. Disabled (no update) while at rest.</summary>
public sealed class TileDip : Behaviour
{
    public Material? flashMaterial;
    public float depth = 0.14f;
    public float seconds = 0.45f;

    private float _t = -1f;
    private Vector3 _rest;
    private Material? _base;
    private MeshRenderer? _renderer;

    protected internal override void Awake()
    {
        _rest = transform.localPosition;
        _renderer = GetComponent<MeshRenderer>();
    }

    public void Dip()
    {
        if (_renderer == null) return;
        if (_t < 0f) _base = _renderer.sharedMaterials[MeshBuilder.HexTopSlot];
        _t = 0f;
        enabled = true;
        if (flashMaterial != null) _renderer.sharedMaterials[MeshBuilder.HexTopSlot] = flashMaterial;
    }

    protected internal override void Update()
    {
        if (_t < 0f) return;
        _t += Host.Time.deltaTime;
        float u = _t / seconds;
        if (u >= 1f)
        {
            _t = -1f;
            transform.localPosition = _rest;
            enabled = false;
            return;
        }
        if (u > 0.18f && _base != null && _renderer != null) _renderer.sharedMaterials[MeshBuilder.HexTopSlot] = _base;
        // Down quickly, back with a small overshoot.
        float y = u < 0.2f ? -depth * Mathv.EaseOutCubic(u / 0.2f) : -depth * (1f - Mathv.EaseOutBack((u - 0.2f) / 0.8f, 2.2f));
        transform.localPosition = _rest + new Vector3(0, y, 0);
    }
}
