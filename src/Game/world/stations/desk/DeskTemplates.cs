/*
 * Builds the floor spot for a staff desk: a trigger box, a flat world-space canvas with ring,
 * fill, sign and lock, and the SecretaryInteractionZone that drives them. AddInteractionZone hands
 * the fill, sign and lock to that component, then stores the component on the desk. The spot is
 * left inactive; SecretaryBehaviour.Initialise later moves it to the purchase position and has the
 * zone activate it. As a child of the desk it still shows only while the desk itself is active.
 */
using System.Numerics;
using Engine;

/// <summary>The floor spot in front of a staff office desk: a ring with the desk's sign, filled while it opens the panel.</summary>
public static class DeskTemplates
{
    public static readonly Color HireColor = new(0.95f, 0.6f, 0.2f);
    public static readonly Color UpgradeColor = new(0.3f, 0.75f, 0.95f);

    /// <summary>
    /// Only Hire is tested, so every other kind takes the upgrade colour.
    /// </summary>
    public static Color KindColor(UpgradeBox.Staff_Properties kind) => kind == UpgradeBox.Staff_Properties.Hire ? HireColor : UpgradeColor;

    public static void AddInteractionZone(SecretaryBehaviour desk, Vector2 area, UpgradeBox.Staff_Properties kind)
    {
        var spot = WorldTemplates.Child(desk.Transform, "Interaction Zone", new Vector3(area.X, 0f, area.Y));
        // The box is 2 high and centred 1 up, so its underside rests at floor level.
        WorldTemplates.Trigger(spot.GameObject, new Vector3(2f, 2f, 2f), new Vector3(0f, 1f, 0f));
        var zone = spot.GameObject.AddComponent<SecretaryInteractionZone>();
        var color = KindColor(kind);

        // a floor canvas: 100 units = 2 m
        var floor = new GameObject("Sign", spot);
        floor.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        floor.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        floor.Transform.LocalScale = new Vector3(0.02f);
        floor.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        floor.AddComponent<RectTransform>().SizeDelta = new Vector2(100f, 100f);
        WorldTemplates.UiImage(floor.Transform, "Ring", Vector2.Zero, new Vector2(96f, 96f), Sprites.Ring, color);
        var fill = WorldTemplates.UiImage(floor.Transform, "Fill", Vector2.Zero, new Vector2(90f, 90f), Sprites.Circle, color.WithAlpha(0.45f));
        // The zone scales this between 0 and 1; at full scale its 90 units span 1.8 m, just inside
        // the 1.92 m ring.
        zone.fillTransform = fill.Transform;

        var sign = new GameObject("Open Sign", floor.Transform);
        sign.AddComponent<RectTransform>().SizeDelta = new Vector2(100f, 100f);
        WorldTemplates.UiImage(sign.Transform, "Icon", new Vector2(0f, 12f), new Vector2(44f, 44f), kind == UpgradeBox.Staff_Properties.Hire ? Sprites.Staff : Sprites.Star, Color.White);
        var label = WorldTemplates.UiText(sign.Transform, "Label", new Vector2(0f, -26f), new Vector2(100f, 24f), 16f);
        label.Value = kind == UpgradeBox.Staff_Properties.Hire ? "HIRE" : "UPGRADES";
        // Icon and label share this parent, so the zone hides both with one call when blocked.
        zone.upgradeText = sign;
        // the spot shows once the desk is set up in an open zone
        spot.GameObject.SetActive(false);

        zone.lockObject = WorldTemplates.UiImage(floor.Transform, "Lock", Vector2.Zero, new Vector2(40f, 40f), Sprites.Lock, new Color(0.85f, 0.85f, 0.88f, 0.9f)).GameObject;
        zone.lockObject.SetActive(false);
        desk.secretaryInteractionZone = zone;
    }
}
