/*
 * Declares player and nurse upgrades as closed types over Upgrade, pairing an upgrade class with a
 * nested stage class that holds the values of one level. UpgradesDatabase fills the stages it
 * builds by reflection, so a public field's name here is also its key in the JSON, and renaming
 * one breaks the match with the data. The base stage adds price, currency and preview sprite. The
 * Initialise overrides are empty, so UpgradesController's call at registration adds no work of its
 * own.
 */
using Halvorn.Upgrades;

public sealed class MovementSpeedUpgrade : Upgrade<MovementSpeedUpgrade.MovementSpeedStage>
{
    [Serializable]
    public sealed class MovementSpeedStage : BaseUpgradeStage
    {
        public float playerMovementSpeed;
        public float playerAcceleration;
    }

    public override void Initialise() { }
}

public sealed class CharacterStrengthUpgrade : Upgrade<CharacterStrengthUpgrade.CharacterStrengthUpgradeStage>
{
    [Serializable]
    public sealed class CharacterStrengthUpgradeStage : BaseUpgradeStage
    {
        /// <summary>
        /// UpgradesDatabase.CheckStage wants at least 1 here but accepts 0 for animalsCapacity.
        /// </summary>
        public int itemsCapacity;
        public int animalsCapacity;
    }

    public override void Initialise() { }
}

public sealed class ProfitUpUpgrade : Upgrade<ProfitUpUpgrade.ProfitUpStage>
{
    [Serializable]
    public sealed class ProfitUpStage : BaseUpgradeStage
    {
        /// <summary>
        /// The initial 1 leaves a multiplied amount unchanged; a stage loaded from the data must
        /// still name this field.
        /// </summary>
        public float profitMultiplier = 1f;
    }

    public override void Initialise() { }
}

public sealed class NurseMovementSpeedUpgrade : Upgrade<NurseMovementSpeedUpgrade.NurseMovementSpeedStage>
{
    [Serializable]
    public sealed class NurseMovementSpeedStage : BaseUpgradeStage
    {
        public float nurseMovementSpeed;
        public float nurseAngularSpeed;
        public float nurseAcceleration;
        public float nurseBlendTreeMultiplier;
    }

    public override void Initialise() { }
}

public sealed class NurseStrengthUpgrade : Upgrade<NurseStrengthUpgrade.NurseStrengthStage>
{
    [Serializable]
    public sealed class NurseStrengthStage : BaseUpgradeStage
    {
        public int nurseStrength;
    }

    public override void Initialise() { }
}

public sealed class StrengthUpgrade : Upgrade<StrengthUpgrade.StrengthStage>
{
    [Serializable]
    public sealed class StrengthStage : BaseUpgradeStage
    {
        public float playerAnimalCarryingAmount;
        public float playerItemCarryingAmount;
    }

    public override void Initialise() { }
}

namespace Halvorn
{
    public sealed class PlayerMovementSpeedUpgrade : Halvorn.Upgrades.Upgrade<PlayerMovementSpeedUpgrade.PlayerMovementSpeedUpgradeStage>
    {
        [Serializable]
        public sealed class PlayerMovementSpeedUpgradeStage : BaseUpgradeStage
        {
            public float speed;
        }

        public override void Initialise() { }
    }
}
