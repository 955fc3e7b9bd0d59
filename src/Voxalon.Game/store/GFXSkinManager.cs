using Voxalon.Engine;
using Voxalon.Game.Characters;

namespace Voxalon.Game.Store;

/// <summary>
/// Puts a skin and a hat on one character's body: the skin's material on the body renderer, its
/// decorations and the hat as children of the body (so they follow its squash). A hat stays on
/// the body, hidden, while a skin that forbids hats is worn.
/// </summary>
public class GFXSkinManager : Behaviour
{
    public delegate void SkinUpdatedCallback(SkinDetails skin);

    public MeshRenderer? bodyRenderer;
    public CharacterControl? attachedCharacter;

    [NotCopied] public List<GameObject>? additionalSkinObjects;
    [NotCopied] public SkinDetails? thisSkin;
    [NotCopied] public HatDetails? thisHat;
    [NotCopied] public bool hatsAllowed = true;
    [NotCopied] public GameObject? currentHat;

    /// <summary>Fired after a skin has been put on, before the hat's visibility and the decorations change.</summary>
    public event SkinUpdatedCallback? SkinUpdated;

    public void UpdatePlayerMaterial(SkinDetails? skin)
    {
        if (skin == null) return;
        thisSkin = skin;
        if (bodyRenderer != null && skin.playerMat != null) bodyRenderer.sharedMaterial = skin.playerMat;
        hatsAllowed = skin.allowHats;
        SkinUpdated?.Invoke(skin);
        if (currentHat != null && currentHat) currentHat.SetActive(hatsAllowed);

        if (additionalSkinObjects != null)
        {
            foreach (var o in additionalSkinObjects) GameObject.Destroy(o);
            additionalSkinObjects.Clear();
        }
        if (skin.additionalObjects.Length == 0 || bodyRenderer == null) return;
        additionalSkinObjects ??= new List<GameObject>();
        foreach (var template in skin.additionalObjects)
            if (template != null) additionalSkinObjects.Add(GameObject.Instantiate(template, bodyRenderer.transform));
    }

    public void UpdateHat(HatDetails? hat)
    {
        if (hat == null) return;
        thisHat = hat;
        if (currentHat != null) GameObject.Destroy(currentHat);
        currentHat = null;
        if (hat.hatTemplate == null || bodyRenderer == null) return;
        currentHat = GameObject.Instantiate(hat.hatTemplate, bodyRenderer.transform);
        currentHat.transform.localPosition = hat.offset;
        if (!hatsAllowed) currentHat.SetActive(false);
    }

    /// <summary>Puts on whichever of the two the record is; records of any other kind are ignored.</summary>
    public void SetUnlockableObject(UnlockableObjectDetails item)
    {
        if (item.GetType() == typeof(SkinDetails)) UpdatePlayerMaterial((SkinDetails)item);
        else if (item.GetType() == typeof(HatDetails)) UpdateHat((HatDetails)item);
    }
}
