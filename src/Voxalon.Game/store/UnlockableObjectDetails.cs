using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Store;

/// <summary>The base record of every unlockable item; authored data, only copied at run time.</summary>
public class UnlockableObjectDetails
{
    /// <summary>Unique identifier; part of the item's preference key and of its analytics event names.</summary>
    public string tag = "";
    /// <summary>Price in coins.</summary>
    public int cost;
    /// <summary>Unlocked by watching a rewarded video instead of paying.</summary>
    public bool isRewarded;
    /// <summary>Unlocked from the start when set in the data; set at run time once the item is unlocked.</summary>
    public bool unlocked;
    /// <summary>Belongs to the limited section of the store: won through the special offer or a random draw, never bought.</summary>
    public bool isLimitedOffer;
    /// <summary>Belongs to the rare section of the store; presents give only rare items.</summary>
    public bool isRare;
    /// <summary>The item's picture on store buttons and unlock screens.</summary>
    public Sprite? sprite;

    /// <summary>A private copy of this record (so run-time unlocks never change authored data).</summary>
    public virtual UnlockableObjectDetails Copy() => (UnlockableObjectDetails)MemberwiseClone();
}

/// <summary>A skin: the body's material, whether hats may be worn with it, decorations, and how much it lifts the name tag.</summary>
public class SkinDetails : UnlockableObjectDetails
{
    public Material? playerMat;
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
