using System.Collections;
using System.Numerics;
using Engine;

namespace Halvorn;

/// <summary>
/// The player-level meter of the HUD. Every unlock of a station is one finished task: three stars fly
/// into the meter, the count and the bar follow, and reaching the level's target opens the level-up
/// panel with its money reward, doubled by a rewarded video or else a rewarded interstitial.
/// Level ("cln") and the total count ("cnt") live in the preference store; the meter is rebuilt
/// from them at every start. An unclaimed level reward is remembered too, so a restart shows the
/// panel again instead of losing it.
/// </summary>
public class PlayerProgressController : Component
{
    public const string LEVEL_KEY = "cln";
    public const string COUNT_KEY = "cnt";
    /// <summary>The level whose reward is shown but not yet paid (absent when none).</summary>
    public const string UNCLAIMED_KEY = "cln_unclaimed";
    public const string REWARD_TAG = "2X Reward";
    public const int STARS_PER_TASK = 3;
    public const float STAR_INTERVAL = 0.1f;
    public const float FILL_STEP = 0.01f;
    public const float FILL_STEP_WAIT = 0.001f;
    /// <summary>Real seconds the panel waits for an advertisement's report before it is offered again.</summary>
    public const float AD_REPORT_WAIT = 2f;

    // ---- scene data ----
    public GameObject? lvlUpgradePanel;
    public Image? progressFill;
    public Text? progressText, currentLvlText;
    public Transform? starSpawnPoint, starEndPos;
    public Prefab? star;
    public LevelUpPanel levelUpPanel = new();
    public float[] perLevelTasks = Array.Empty<float>();

    // ---- run-time ----
    public float completedTasks, totalTasks;
    public Zone? currentZone;

    Routine? fillRoutine;
    TweenCase? adWait;
    int adRequest;

    public static int Level => Math.Max(1, Prefs.GetInt(LEVEL_KEY, 1));
    public static int TaskCount => Math.Max(0, Prefs.GetInt(COUNT_KEY, 0));
    /// <summary>Whether a level reward waits to be claimed.</summary>
    public bool RewardPending => Prefs.GetInt(UNCLAIMED_KEY, 0) > 0;
    public bool IsPanelShown => lvlUpgradePanel != null && lvlUpgradePanel.ActiveSelf;
    public int MaxLevel => perLevelTasks.Length;

    /// <summary>Takes the level table (from data/progress.json) and brings the meter up.</summary>
    public void Apply(ProgressSettings settings)
    {
        perLevelTasks = (float[])settings.perLevelTasks.Clone();
        levelUpPanel.cashRewardAmount = (int[])settings.cashRewardAmount.Clone();
    }

    public void Initialise()
    {
        lvlUpgradePanel?.SetActive(false);
        SetFill(0f);
        StartUpdateProgressDetails();
        // a reward shown before the last quit is offered again; a count restored past its target still levels up
        if (RewardPending) ShowLevelUpPanel(Level);
        else TryLevelUp();
    }

    /// <summary>One finished task (an unlock) in <paramref name="zone"/>.</summary>
    public void UpdateTaskCount(Zone? zone)
    {
        Prefs.SetInt(COUNT_KEY, TaskCount + 1);
        Prefs.Save();
        currentZone = zone;
        if (GameObject.ActiveInHierarchy) StartRoutine(SpawnStars());
        else
        {
            StartUpdateProgressDetails();
            CheckForLevelCount();
        }
    }

    IEnumerator SpawnStars()
    {
        for (int i = 0; i < STARS_PER_TASK; i++)
        {
            SpawnStar();
            yield return new WaitForSeconds(STAR_INTERVAL);
        }
        StartUpdateProgressDetails();
        CheckForLevelCount();
    }

    void SpawnStar()
    {
        if (star == null || starSpawnPoint == null) return;
        var copy = star.Instantiate(starSpawnPoint.Position, Quaternion.Identity, Transform);
        copy.Transform.LocalScale = Vector3.One;
        var mover = copy.GetComponent<MoveStars>() ?? copy.AddComponent<MoveStars>();
        mover.endPos = starEndPos;
    }

    /// <summary>The target of the current level; past the last level the last target holds.</summary>
    public float TargetOf(int level)
    {
        int i = ProgressSettings.IndexOf(level, perLevelTasks.Length);
        return i < 0 ? 0f : perLevelTasks[i];
    }

    public int RewardOf(int level)
    {
        var rewards = levelUpPanel.cashRewardAmount;
        int i = ProgressSettings.IndexOf(level, rewards.Length);
        return i < 0 ? 0 : rewards[i];
    }

    void StartUpdateProgressDetails()
    {
        fillRoutine?.Stop();
        fillRoutine = null;
        UpdateTexts();
        float target = FillTarget;
        if (progressFill == null) return;
        if (progressFill.FillAmount >= target || !GameObject.ActiveInHierarchy)
        {
            SetFill(target);
            return;
        }
        fillRoutine = StartRoutine(UpdateProgressDetails(target));
    }

    void UpdateTexts()
    {
        int level = Level;
        if (currentLvlText != null) currentLvlText.Value = level.ToString();
        completedTasks = TaskCount;
        totalTasks = TargetOf(level);
        if (progressText != null) progressText.Value = completedTasks + "/" + totalTasks;
    }

    float FillTarget => totalTasks > 0f ? Math.Clamp(completedTasks / totalTasks, 0f, 1f) : 1f;

    IEnumerator UpdateProgressDetails(float target)
    {
        while (progressFill != null && progressFill.FillAmount < target)
        {
            progressFill.FillAmount = MathF.Min(target, progressFill.FillAmount + FILL_STEP);
            yield return new WaitForSeconds(FILL_STEP_WAIT);
        }
        SetFill(target);
        fillRoutine = null;
    }

    void SetFill(float value)
    {
        if (progressFill != null) progressFill.FillAmount = value;
    }

    /// <summary>
    /// Levels up when the count has reached the target, also when it jumped past it (two unlocks in
    /// one frame, a count restored after a quit). One level at a time: a further level waits until the
    /// shown reward is claimed. Otherwise, after the tutorial, asks it for its next guidance.
    /// </summary>
    void CheckForLevelCount()
    {
        if (TryLevelUp()) return;
        if (TutorialController.IsDone) if (currentZone != null) TutorialController.OnObjectUnlocked(currentZone);
    }

    bool TryLevelUp()
    {
        completedTasks = TaskCount;
        int level = Level;
        totalTasks = TargetOf(level);
        if (RewardPending || level >= MaxLevel || completedTasks < totalTasks) return false;
        int next = level + 1;
        Prefs.SetInt(LEVEL_KEY, next);
        Prefs.SetInt(UNCLAIMED_KEY, next);
        Prefs.Save();
        OnLevelUpgraded(next);
        StartUpdateProgressDetails();
        Ostrada.logEvent("Player_Level_" + next);
        return true;
    }

    void OnLevelUpgraded(int level) => ShowLevelUpPanel(level);

    void ShowLevelUpPanel(int level)
    {
        UIController.GamePage?.EnableGPNativeAd(false);
        lvlUpgradePanel?.SetActive(true);
        var badges = levelUpPanel.levelNumber;
        for (int i = 0; i < badges.Length; i++) badges[i]?.SetActive(false);
        int badge = ProgressSettings.IndexOf(level, badges.Length);
        if (badge >= 0) badges[badge]?.SetActive(true);
        UpdateNextUnlocks(level);
        if (levelUpPanel.rewardTxt != null) levelUpPanel.rewardTxt.Value = RewardOf(level).ToString();
    }

    /// <summary>The two pictures of what the new level brings; other levels keep the pictures they have.</summary>
    void UpdateNextUnlocks(int level)
    {
        var s = levelUpPanel.spritesHolder;
        (string? first, string? second) = level switch
        {
            2 => (s.shirts, s.changigRoom),
            3 => (s.shirts, s.cashCounter),
            4 => (s.boxers1, s.shirts),
            5 => (s.balls, s.caps),
            6 => (s.socks, s.socks),
            7 => (s.newSpace, s.makeUp),
            8 => (s.perfume, s.changigRoom),
            9 => (s.faceBrush, s.lipStick),
            10 => (s.cashCounter, s.changigRoom),
            11 => (s.hairGel, s.changigRoom),
            12 => (s.cream, s.perfume),
            _ => ("", ""),
        };
        if (first == "" && second == "") return;
        if (levelUpPanel.newUnlockImg1 != null) levelUpPanel.newUnlockImg1.Sprite = first;
        if (levelUpPanel.newUnlockImg2 != null) levelUpPanel.newUnlockImg2.Sprite = second;
    }

    /// <summary>The panel's plain button (and the end of the doubled one): pays the reward once.</summary>
    public void ClaimReward(int multiple)
    {
        adRequest++;
        adWait?.Kill();
        adWait = null;
        if (!RewardPending) return;
        lvlUpgradePanel?.SetActive(false);
        UIController.GamePage?.EnableGPNativeAd(true);
        Prefs.DeleteKey(UNCLAIMED_KEY);
        Prefs.Save();
        AddMoney(multiple);
        if (currentZone != null) TutorialController.OnObjectUnlocked(currentZone);
        // a count that ran past more than one target goes on to the next level now
        TryLevelUp();
    }

    void AddMoney(int multiple)
    {
        AudioController.PlaySound(AudioController.Sounds.moneyPickUpSound);
        CurrenciesController.Add(Currency.Type.Money, multiple * RewardOf(Level), true);
        // one routine restarts the pick-up sparkle every frame over the window thousands of delayed restarts covered
        LevelController.PlayMoneyRewardParticles();
    }

    /// <summary>
    /// The doubled claim: a rewarded video when one is ready, else a rewarded interstitial, else the
    /// plain reward at once (also when there is no SDK facade). An advertisement that never reports
    /// does not lose the reward: the panel comes back after a short wait and can still be claimed, once.
    /// </summary>
    public void Claim2XReward()
    {
        if (!RewardPending) return;
        lvlUpgradePanel?.SetActive(false);
        int request = ++adRequest;
        var facade = Ostrada.Instance;
        if (facade != null && facade.isRewardedVideoAvailable(Ostrada.Placeholders.GamePlay, false))
        {
            WaitForReport(request);
            AdsManager.ShowRewardBasedVideo(watched => Report(request, watched ? 2 : 1), true);
            return;
        }
        if (facade != null && facade.isRewardedInterestitialAvailble())
        {
            WaitForReport(request);
            facade.showRVInter(Ostrada.Placeholders.GamePlay, REWARD_TAG, () => Report(request, 2), () => Report(request, 1));
            return;
        }
        ClaimReward(1);
    }

    void WaitForReport(int request)
    {
        adWait?.Kill();
        adWait = Tween.DelayedCall(AD_REPORT_WAIT, () =>
        {
            adWait = null;
            if (request == adRequest && RewardPending && this.IsAlive()) lvlUpgradePanel?.SetActive(true);
        }, unscaledTime: true);
    }

    // a report arriving after the player claimed from the returned panel pays nothing more
    void Report(int request, int multiple)
    {
        if (request != adRequest || !this.IsAlive() || !RewardPending) return;
        ClaimReward(multiple);
    }
}
