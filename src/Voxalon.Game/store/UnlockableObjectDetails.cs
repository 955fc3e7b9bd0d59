using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game;

/// <summary>The base record of every unlockable item; authored data, only copied at run time.</summary>
public class UnlockableObjectDetails
{
    public string tag = "";
    public int cost;
    public bool isRewarded;
    public bool unlocked;
    public bool isLimitedOffer;
    public bool isRare;
    public Sprite? sprite;

    /// <summary>A private copy of this record (so run-time unlocks never change authored data).</summary>
    public virtual UnlockableObjectDetails Copy() => (UnlockableObjectDetails)MemberwiseClone();
}

/// <summary>A skin: the body's material, whether hats may be worn, decorations.</summary>
public class SkinDetails : UnlockableObjectDetails
{
    public bool allowHats = true;
    public Vector3 nameTagOffset;
    public GameObject[] additionalObjects = Array.Empty<GameObject>();

    public override UnlockableObjectDetails Copy()
    {
        var c = (SkinDetails)base.Copy();
        c.additionalObjects = (GameObject[])additionalObjects.Clone();
        return c;
    }
}

/// <summary>A hat: its template (none = no hat) and its place on the body.</summary>
public class HatDetails : UnlockableObjectDetails
{
    public GameObject? hatTemplate;
    public Vector3 offset;
}
