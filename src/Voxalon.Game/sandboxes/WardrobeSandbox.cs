using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Store;

namespace Voxalon.Game.Sandboxes;

/// <summary>
/// The "wardrobe" sandbox: every skin and every hat of the catalogue on a character, in rows,
/// facing the camera on a soft floor, so the whole catalogue can be looked over in one picture.
/// </summary>
public static class WardrobeSandbox
{
    public const string Name = "wardrobe";

    /// <summary>Its own light: a brighter ambient and a softer sun than the arenas; the fog stays the host's default.</summary>
    private static readonly EnvironmentLook _look = new("Wardrobe", "#7CC8F2", "#E4F5FC", Fog: null, "#C4DCF4", "#E9C9B8", "#FFF0D8", 48f, -30f, Water: null)
    {
        Ambient = 0.7f,
        SunBrightness = 1f,
    };

    public static void Build(GameHost host, Scene scene)
    {
        EnvironmentLook.Apply(host, _look);

        var managers = new GameObject("Managers");
        managers.AddComponent<SkinManager>(s => { s.allSkins.AddRange(ItemCatalogue.Skins); s.allHats.AddRange(ItemCatalogue.Hats); });

        var floor = new GameObject("Floor");
        floor.transform.localScale = new Vector3(60f, 1f, 60f);
        floor.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Disc(0.5f, 48); r.sharedMaterial = new Material("Floor", Color.FromHex("#FFD9C8")) { smoothness = 0.1f }; });

        const int perRow = 6;
        const float spacing = 1.05f;
        var skins = ItemCatalogue.Skins;
        var hats = ItemCatalogue.Hats;
        int rows = (skins.Count + perRow - 1) / perRow + (hats.Count - 1 + perRow - 1) / perRow;
        int index = 0;
        void Place(Action<GFXSkinManager> dress)
        {
            int row = index / perRow, col = index % perRow;
            index++;
            var pos = new Vector3((col - (perRow - 1) * 0.5f) * spacing, 0.5f, (rows - 1 - row) * spacing * 1.3f);
            var go = GameObject.Instantiate(CharacterTemplates.Opponent, pos, Mathv.Euler(0f, 180f, 0f));
            var c = go.GetComponent<CharacterControl>()!;
            // Shown as they are, never moving, never entering: the wardrobe poses them itself.
            c.enabled = false;
            go.GetComponent<Rigidbody>()!.isKinematic = true;
            var tag = go.GetComponentInChildren<AIPlayerNameControl>(true);
            if (tag != null) tag.gameObject.SetActive(false);
            go.AddComponent<WardrobePose>();
            dress(c.skinManager!);
        }
        foreach (var s in skins) Place(m => m.UpdatePlayerMaterial(s));
        index = (index + perRow - 1) / perRow * perRow;
        foreach (var h in hats.Skip(1)) Place(m => { m.UpdatePlayerMaterial(skins[0]); m.UpdateHat(h); });

        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        float depth = (rows - 1) * spacing * 1.3f;
        cam.transform.position = new Vector3(0f, 10.5f, -7.5f);
        cam.transform.LookAt(new Vector3(0f, 0.5f, depth * 0.42f));
        cam.AddComponent<Camera>(c => { c.fieldOfView = 50f; c.nearClipPlane = 0.3f; c.farClipPlane = 80f; });
    }
}

/// <summary>Shows a wardrobe character entered and idling (its animator starts from scratch when the scene goes live).</summary>
public sealed class WardrobePose : Behaviour
{
    protected override void Start()
    {
        var anim = GetComponent<Animator>();
        if (anim == null) return;
        anim.Play(CharacterTemplates.EnteredState, CharacterControl.EntranceLayer, 0f);
        anim.SetBool(CharacterControl.PregameIdleBool, true);
    }
}
