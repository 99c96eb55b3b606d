using System.Numerics;
using Engine;
using Halvorn;

/// <summary>
/// The staff office desk: bought like any station, and once open, stepping up to it opens the HUD's
/// staff panel on the hiring view or the upgrade view, as the desk's kind says.
/// </summary>
public class SecretaryBehaviour : TableBehaviour
{
    public SecretaryInteractionZone? secretaryInteractionZone;
    public CustomUpgrade? _cUpgrade;
    public UpgradeBox.Staff_Properties Upgradetype = UpgradeBox.Staff_Properties.Hire;
    public bool unlockableIncreased;
    /// <summary>The tabbed staff window; the desk opens the HUD's panel instead.</summary>
    public UISecretaryWindow? secretaryWindow;

    UIGame? uigame;
    bool initialised;

    public SecretaryInteractionZone? SecretaryInteractionZone => secretaryInteractionZone;

    /// <summary>A desk in the unlock list is brought up by the list; the zone's second pass over its desks must not count or unlock it again.</summary>
    public override void Initialise(Zone zone, bool openingAnimation)
    {
        if (initialised && this.zone == zone) return;
        initialised = true;

        this.zone = zone;
        var hud = UIController.GamePage;
        if (hud?._Cupgrade != null) _cUpgrade = hud._Cupgrade;
        if (secretaryInteractionZone != null)
        {
            // the player walks up to where the desk was bought
            var spot = Transform.Position + purchaseZonePosition;
            secretaryInteractionZone.Transform.Position = new Vector3(spot.X, Transform.Position.Y, spot.Z);
            secretaryInteractionZone.Initialise(this);
        }
        isUnlocked = true;
        isBusy = false;
        hasServerAssigned = false;

        if (isOpened || isPermanentOpened)
        {
            if (Array.IndexOf(zone.tableBehave, this) >= 0 && !unlockableIncreased)
            {
                zone.unlockableTables++;
                unlockableIncreased = true;
            }
            GameObject.SetActive(true);
            if (graphicsObject != null)
            {
                graphicsObject.SetActive(true);
                graphicsObject.Transform.LocalScale = graphicsObjectScale;
            }
            if (hud != null)
            {
                hud.workerIcon?.SetActive(true);
                hud.SetWorkerCount(zone.WorkerCountText);
            }
            isOpened = true;
            isUnlocked = true;
        }
        else
        {
            GameObject.SetActive(false);
            hud?.workerIcon?.SetActive(false);
            CreatePurchaseZone(openingAnimation);
        }

        moneyStackBehaviour?.Initialise(this);
        uigame = hud;
    }

    public override void Unlock() => base.Unlock();

    public override void Lock() => base.Lock();

    /// <summary>The unlock-list step of a desk bought during play counts it, so a later load does not count it again.</summary>
    public override void ActivateWithAnimation()
    {
        if (IsOpened) return;
        if (zone != null && Array.IndexOf(zone.tableBehave, this) >= 0) unlockableIncreased = true;
        base.ActivateWithAnimation();
    }

    /// <summary>Opens the panel's view for this desk's kind and fills its rows for the desk's zone.</summary>
    public void OpenPanel()
    {
        var hud = uigame ?? UIController.GamePage;
        if (hud == null) return;
        hud._upgradePanel?.SetActive(true);
        bool hire = Upgradetype == UpgradeBox.Staff_Properties.Hire;
        hud.staffUpgrade?.SetActive(hire);
        hud._managerUpgrade?.SetActive(!hire);
        OnSecretaryZoneActivated();
    }

    /// <summary>Closes the panel, whichever view it shows.</summary>
    public void ClosePanel()
    {
        var hud = uigame ?? UIController.GamePage;
        if (hud == null) return;
        hud.staffUpgrade?.SetActive(false);
        hud._managerUpgrade?.SetActive(false);
        hud._upgradePanel?.SetActive(false);
    }

    public void OnSecretaryZoneActivated()
    {
        var panel = _cUpgrade ?? uigame?._Cupgrade;
        if (panel == null || zone == null) return;
        var upgrades = UpgradesController.ActiveUpgrades;
        for (int i = 0; i < upgrades.Length && i < panel._upgradeBtns.Length; i++)
            panel._upgradeBtns[i]?.Initialize(upgrades[i], zone, i);
        var slots = zone.nurseZoneSettings.nurseSettings;
        for (int i = 0; i < slots.Length; i++) panel.Initialize(slots.Length, slots[i], zone);
    }
}
