using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Characters;

/// <summary>
/// Tells a character's blob shadow where the ground is: the first solid surface straight below the
/// character's feet (none while it falls past the tower's edge or floats on the water). The
/// shadow grows with the character.
/// </summary>
public class CharacterGroundShadow : Behaviour
{
    public BlobShadow? shadow;
    /// <summary>The character's root (its capsule's centre); the ray starts just under its feet.</summary>
    public Transform? body;
    public float feetBelowCentre = CharacterMeshes.BodyHeight * 0.5f;
    public float maxDistance = 30f;
    public float baseRadius = 0.42f;

    protected override void Update()
    {
        if (shadow == null || body == null) return;
        // Where the ground is matters only to a shadow that is drawn.
        if (Host.Options.DrawsNothing) return;
        float scale = body.lossyScale.Y;
        var start = body.position - new Vector3(0f, feetBelowCentre * scale + 0.02f, 0f);
        if (Physics.Raycast(start, -Vector3.UnitY, out var hit, maxDistance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
            shadow.SetGroundHeight(hit.point.Y);
        else shadow.ClearGround();
        shadow.radius = baseRadius * body.lossyScale.X;
    }
}
