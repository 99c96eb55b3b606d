using Engine;

namespace Halvorn;

/// <summary>The preview pictures of what the next levels bring (sprite names).</summary>
[Serializable]
public class SpritesHolder
{
    public string? hrRoom = "station_staff";
    public string? shirts = "item_shirts";
    public string? boxers1 = "item_boxers";
    public string? boxers2 = "item_boxers";
    public string? changigRoom = "station_changingroom";
    public string? cashCounter = "station_cashcounter";
    public string? newSpace = "station_newzone";
    public string? balls = "item_balls";
    public string? caps = "item_caps";
    public string? socks = "item_socks";
    public string? makeUp = "item_makeup";
    public string? perfume = "item_perfume";
    public string? faceBrush = "item_facebrush";
    public string? lipStick = "item_lipstick";
    public string? hairGel = "item_hairgel";
    public string? cream = "item_creame";
}

/// <summary>The level-up panel's parts: what comes next, the reward, one badge per level and the rewards.</summary>
[Serializable]
public class LevelUpPanel
{
    public Image? newUnlockImg1, newUnlockImg2;
    public Text? rewardTxt;
    public SpritesHolder spritesHolder = new();
    public GameObject[] levelNumber = Array.Empty<GameObject>();
    public int[] cashRewardAmount = Array.Empty<int>();
}

/// <summary>A star that waits a moment, then flies into the level meter and goes away.</summary>
public class MoveStars : Component
{
    public const float WAIT = 0.2f;
    public const float FLIGHT = 0.75f;

    public Transform? endPos;

    protected override void Start()
    {
        Tween.DelayedCall(WAIT, () =>
        {
            if (IsDestroyed) return;
            if (endPos == null || endPos.GameObject.IsDestroyed)
            {
                GameObject.Destroy(GameObject);
                return;
            }
            Transform.DOMove(endPos.Position, FLIGHT).SetEasing(Ease.Type.SineIn).OnComplete(() =>
            {
                if (!IsDestroyed) GameObject.Destroy(GameObject);
            });
        });
    }
}
