/*
 * Builds the interface objects that PlayerProgressController drives, and the coin cloud for
 * collected money. Build creates the controller first, then hands it each part of the meter and
 * the level-up panel as it is made, and wires the two claim buttons back to it. It does not call
 * Initialise, which must follow once the parts are in place, as it fills the meter from the stored
 * progress and may open the panel at once. BuildCurrencyCloud is independent of Build and shares
 * only the page.
 */
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// Builds the level meter (top centre: star badge with the level, bar, count against target), the
/// flying star and the level-up panel, and the coin cloud that flies collected money into the counter.
/// Built last on the HUD page so stars and the panel draw over everything else.
/// </summary>
public static class ProgressHud
{
    static readonly Color Panel = new(0.09f, 0.11f, 0.17f, 0.86f);
    static readonly Color Gold = new(1f, 0.8f, 0.2f);
    static readonly Color Green = new(0.22f, 0.74f, 0.36f);
    static readonly Color Blue = new(0.24f, 0.52f, 0.95f);

    public static readonly Prefab StarTemplate = new("Progress Star", () =>
    {
        var go = new GameObject("Progress Star");
        var rect = go.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(90f, 90f);
        var img = go.AddComponent<Image>();
        img.Sprite = Sprites.Star;
        img.Color = Color.White;
        img.RaycastTarget = false;
        // The star's target is not known here: SpawnStar sets endPos on the copy, and MoveStars
        // reads it only after its short wait.
        go.AddComponent<MoveStars>();
        return go;
    });

    /// <summary>
    /// Unlike the star, the coin carries no component that moves it.
    /// </summary>
    public static readonly Prefab CoinTemplate = new("Cloud Coin", () =>
    {
        var go = new GameObject("Cloud Coin");
        go.AddComponent<RectTransform>().SizeDelta = new Vector2(64f, 64f);
        var img = go.AddComponent<Image>();
        img.Sprite = Sprites.Money;
        img.RaycastTarget = false;
        return go;
    });

    public static PlayerProgressController Build(UIGame game, ProgressSettings settings)
    {
        // Flying stars become children of this object, and the controller runs its routines on it.
        // While it is inactive, progress is updated at once, without stars or a growing bar.
        var rootRect = UiBuilder.Fill(new GameObject("Player Progress", game.Transform).AddComponent<RectTransform>());
        var root = rootRect.Transform;
        var progress = rootRect.GameObject.AddComponent<PlayerProgressController>();
        // Copies the level tables into the controller, including the rewards in the same
        // LevelUpPanel object that is completed below.
        progress.Apply(settings);
        progress.star = StarTemplate;

        // ---- the meter ----
        var top = new Vector2(0.5f, 1f);
        var meter = UiBuilder.Image("Level Meter", root, Sprites.Rounded, Panel, top, new Vector2(70f, -78f), new Vector2(400f, 96f));
        // The meter's images take no raycasts, so they do not block touches meant for what lies
        // beneath.
        meter.RaycastTarget = false;
        var back = UiBuilder.Image("Bar", meter.Transform, Sprites.Rounded, new Color(0f, 0f, 0f, 0.45f), new Vector2(0.5f, 0.5f), new Vector2(40f, 0f), new Vector2(290f, 44f));
        back.RaycastTarget = false;
        // As large as the bar behind it, because FillAmount and not the size shows the progress: 3
        // of 12 tasks give 0.25, a quarter of the 290 units.
        var fill = UiBuilder.Image("Fill", back.Transform, Sprites.Rounded, Green, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(290f, 44f));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        progress.progressFill = fill;
        // Added after the fill so that the count is drawn over it. UpdateTexts replaces the
        // starting text.
        progress.progressText = HudBuilder.Label("Count", back.Transform, "0/0", 34f, Vector2.Zero, new Vector2(280f, 44f));
        var badge = HudBuilder.Icon("Level Badge", meter.Transform, Sprites.Star, new Vector2(-190f, 0f), new Vector2(130f, 130f));
        badge.Color = Gold;
        progress.currentLvlText = HudBuilder.Label("Level", badge.Transform, "1", 44f, new Vector2(0f, -4f), new Vector2(110f, 60f));
        // Stars fly to the badge, whose position is read when the flight begins, not here.
        progress.starEndPos = badge.Transform;
        // Has no size because only its position is used, as the place where SpawnStar puts new
        // stars.
        progress.starSpawnPoint = UiBuilder.Element("Star Spawn Point", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), Vector2.Zero).Transform;

        // ---- the level-up panel ----
        var panel = HudBuilder.Window("Level Up Panel", root, new Vector2(780f, 860f), "Level up!");
        // One badge per level, all in the same spot, with level n at index n - 1. ShowLevelUpPanel
        // hides them all and then shows one, so the order must follow the level table.
        var badges = new GameObject[settings.levelNumber.Length];
        for (int i = 0; i < badges.Length; i++)
        {
            var b = HudBuilder.Icon("Level " + (i + 1), panel.Transform, Sprites.Star, new Vector2(0f, 215f), new Vector2(210f, 210f));
            b.Color = Gold;
            HudBuilder.Label("Number", b.Transform, settings.levelNumber[i], 70f, new Vector2(0f, -8f), new Vector2(180f, 90f));
            badges[i] = b.GameObject;
            b.GameObject.SetActive(false);
        }
        HudBuilder.Label("Next", panel.Transform, "Coming next", 40f, new Vector2(0f, 70f), new Vector2(600f, 56f));
        // The slots sit 210 units apart and are 170 wide, which leaves a gap of 40.
        var slot1 = UiBuilder.Image("Unlock 1", panel.Transform, Sprites.Rounded, new Color(1f, 1f, 1f, 0.12f), new Vector2(0.5f, 0.5f), new Vector2(-105f, -40f), new Vector2(170f, 150f));
        var slot2 = UiBuilder.Image("Unlock 2", panel.Transform, Sprites.Rounded, new Color(1f, 1f, 1f, 0.12f), new Vector2(0.5f, 0.5f), new Vector2(105f, -40f), new Vector2(170f, 150f));
        slot1.RaycastTarget = slot2.RaycastTarget = false;
        // This is the controller's own object, so fill it in rather than replace it: a new one
        // would lose the rewards that Apply has stored.
        var unlocks = progress.levelUpPanel;
        // The star picture remains until UpdateNextUnlocks sets another, which it does for levels
        // 2 to 12 only.
        unlocks.newUnlockImg1 = HudBuilder.Icon("Picture", slot1.Transform, Sprites.Star, Vector2.Zero, new Vector2(130f, 130f));
        unlocks.newUnlockImg2 = HudBuilder.Icon("Picture", slot2.Transform, Sprites.Star, Vector2.Zero, new Vector2(130f, 130f));
        HudBuilder.Icon("Money", panel.Transform, Sprites.Money, new Vector2(-90f, -170f), new Vector2(90f, 90f));
        unlocks.rewardTxt = HudBuilder.Label("Reward", panel.Transform, "0", 64f, new Vector2(40f, -170f), new Vector2(240f, 90f));
        unlocks.levelNumber = badges;

        var claim = HudBuilder.OfferButton("Claim Button", panel.Transform, Sprites.Money, "Claim", new Vector2(-180f, -320f), Green);
        // Replaces the size OfferButton gave. Both buttons are 330 wide and 360 apart, leaving 30
        // between them.
        claim.GetComponent<RectTransform>()!.SizeDelta = new Vector2(330f, 120f);
        claim.AddListener(() =>
        {
            AudioController.PlaySound(AudioController.Sounds.buttonSound);
            // Pays only while a reward is pending, and ClaimReward clears that mark before it adds
            // the money.
            progress.ClaimReward(1);
        });
        var doubled = HudBuilder.OfferButton("Claim 2X Button", panel.Transform, Sprites.Video, "x2", new Vector2(180f, -320f), Blue);
        doubled.GetComponent<RectTransform>()!.SizeDelta = new Vector2(330f, 120f);
        doubled.AddListener(() =>
        {
            AudioController.PlaySound(AudioController.Sounds.buttonSound);
            // Does not always double: the controller pays the plain reward when no advertisement
            // is ready or when one is reported as not watched.
            progress.Claim2XReward();
        });
        progress.lvlUpgradePanel = panel.GameObject;
        // Hidden only after its contents are complete; the controller shows it when a level is
        // reached or an unclaimed reward is found at the start.
        panel.GameObject.SetActive(false);

        game.playerProgressController = progress;
        return progress;
    }

    /// <summary>The coin cloud of the HUD: a money case, its shared pop-up text and the spot bursts start from.</summary>
    public static CurrencyCloud BuildCurrencyCloud(UIGame game)
    {
        var origin = UiBuilder.Element("Cloud Origin", game.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10f, 10f));
        var text = HudBuilder.Label("Cloud Text", game.Transform, "", 48f, Vector2.Zero, new Vector2(300f, 70f));
        // Starts hidden because it belongs to the cloud's pop-up and has nothing to show yet.
        text.GameObject.SetActive(false);
        return new CurrencyCloud
        {
            floatingCloudCases = new[] { new CurrencyCloud.FloatingCloudCase(CurrencyCloud.MONEY_CLOUD, CoinTemplate, 110f) },
            floatingText = text,
            worldOrigin = origin,
        };
    }
}
