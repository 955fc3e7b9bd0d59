using System.Numerics;

namespace Voxalon.Engine;

/// <summary>
/// Draws a mesh with one material per sub-mesh slot (a hex tile has a top slot and a side slot).
/// Renderers of plain opaque materials under the same parent with the same mesh are merged by the
/// backend into one draw; one whose transform or materials change is drawn on its own until it
/// settles again.
/// </summary>
public sealed class MeshRenderer : Behaviour, IRenderListItem
{
    public Mesh? mesh;
    /// <summary>Material per sub-mesh slot; a slot past the end uses the last material.</summary>
    public Material?[] sharedMaterials = [];
    /// <summary>Whether blob shadows may size themselves from this renderer (see <see cref="BlobShadow"/>).</summary>
    public bool castShadows = true;
    /// <summary>False keeps this renderer out of merged draws (for objects that move all the time).</summary>
    public bool allowBatching = true;

    private Material?[]? _ownCopies;

    int IRenderListItem.RenderListIndex { get; set; } = -1;
    /// <summary>Batching state owned by <see cref="StaticBatcher"/>.</summary>
    internal StaticBatcher.Member? batchMember;

    /// <summary>The material of slot 0 (shared with every renderer that holds it).</summary>
    public Material? sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0) sharedMaterials = new Material?[1];
            sharedMaterials[0] = value;
        }
    }

    /// <summary>This renderer's own copy of slot 0's material, made on first use; changing it changes no other renderer.</summary>
    public Material? material
    {
        get => GetOwnMaterial(0);
        set => sharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every slot's material.</summary>
    public Material?[] materials
    {
        get
        {
            for (int i = 0; i < sharedMaterials.Length; i++) GetOwnMaterial(i);
            return (Material?[])sharedMaterials.Clone();
        }
        set => sharedMaterials = (Material?[])value.Clone();
    }

    private Material? GetOwnMaterial(int slot)
    {
        if (slot >= sharedMaterials.Length || sharedMaterials[slot] is not { } m) return null;
        _ownCopies ??= new Material?[sharedMaterials.Length];
        if (_ownCopies.Length < sharedMaterials.Length) Array.Resize(ref _ownCopies, sharedMaterials.Length);
        if (_ownCopies[slot] == m) return m;
        var copy = new Material(m) { name = m.name + " (Instance)" };
        _ownCopies[slot] = copy;
        sharedMaterials[slot] = copy;
        return copy;
    }

    /// <summary>The material that draws sub-mesh <paramref name="slot"/>.</summary>
    public Material? GetMaterialForSlot(int slot)
    {
        var mats = sharedMaterials;
        if (mats.Length == 0) return null;
        return mats[Math.Min(slot, mats.Length - 1)];
    }

    /// <summary>The world-space box around the mesh.</summary>
    public Bounds bounds => mesh == null ? new Bounds(transform.position, Vector3.Zero) : mesh.bounds.Transform(transform.localToWorldMatrix);

    protected internal override void OnEnable() => Host.Rendering().renderers.Add(this);

    protected internal override void OnDisable() => Host.Rendering().renderers.Remove(this);
}
