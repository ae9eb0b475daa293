using Statuefall.Platform;

namespace Statuefall;

public static partial class Varnak
{
    /// <summary>
    /// A skin: a designer-made asset under "Skins", known by its asset (file) name. It dresses one skinnable
    /// kind of unit, costs gems (0 = free, owned by every player), carries one list of attachment names per
    /// body slot indexed by upgrade level, and perk flags that the battle rules apply to its wearer.
    /// Asset names are the unit kind in lower case followed by the set name with an upper-case first letter
    /// ("zurarozuvuEmber").
    /// </summary>
    [Serializable]
    public sealed class Skin : IShared
    {
        public const string FOLDER = "Skins";

        public const string SLOT_WEAPON = "weapon";
        public const string SLOT_BAG = "bag";
        public const string SLOT_HELMET = "helm";
        public const string SLOT_QUIVER = "Quiver1";
        public const string SLOT_ARROW = "Arrow1";

        /// <summary>The units a skin can dress.</summary>
        public enum SkinableUnit
        {
            MINER = 0,
            ZURAROZUVU = 1,
            ARCHER = 2,
            ZEZOROVU = 3,
            CASTLE_ARCHER = 4,
            GIANT = 5,
            REVIVURI = 6,
            STATUE = 7,
        }

        /// <summary>One slot's attachment names by upgrade level; never absent.</summary>
        public sealed class SlotMapping
        {
            public readonly string slotName;
            public readonly string[] attachments;

            public SlotMapping(string slotName, string[]? attachments)
            {
                this.slotName = slotName;
                this.attachments = attachments ?? Array.Empty<string>();
            }
        }

        /// <summary>The asset name, the skin's identity in stored choices, owned lists and prizes.</summary>
        [RuntimeOnly] public string name = "";

        public SkinableUnit unit;
        public int cost;
        public string title = "";
        public string description = "";
        [ContentName(ContentNameKind.Attachment)] public string[] weaponAttachments = Array.Empty<string>();
        [ContentName(ContentNameKind.Attachment)] public string[] bagAttachments = Array.Empty<string>();
        [ContentName(ContentNameKind.Attachment)] public string[] quiverAttachments = Array.Empty<string>();
        [ContentName(ContentNameKind.Attachment)] public string[] helmetAttachments = Array.Empty<string>();
        [ContentName(ContentNameKind.Attachment)] public string[] arrowAttachments = Array.Empty<string>();

        public bool hasLifeSteal;
        public bool hasDamageReflect;
        public bool hasIncreasedBuildSpeed;
        public bool hasStunReduction;
        public bool hasSlowWhenDamageEnemy;
        public bool hasBonusToZombie;
        public bool isResistantToPoison;
        public bool hasBuildCostDecrease;
        /// <summary>Kept in the asset; no rule reads it.</summary>
        public bool hasExtraHealth;
        public bool hasUserControlledBurn;
        public bool hasUserControlledSpeedAndAttackSpeed;
        public bool hasUserControlledFreeze;
        public bool hasUserControlledSplash;
        public bool hasUserControlledExtraSpeed;
        public bool doesUnlockExtraSpell;

        /// <summary>The five slot mappings: weapon, bag, helm, Quiver1, Arrow1.</summary>
        public SlotMapping[] GetAllSlotMappings() => new[]
        {
            new SlotMapping(SLOT_WEAPON, weaponAttachments),
            new SlotMapping(SLOT_BAG, bagAttachments),
            new SlotMapping(SLOT_HELMET, helmetAttachments),
            new SlotMapping(SLOT_QUIVER, quiverAttachments),
            new SlotMapping(SLOT_ARROW, arrowAttachments),
        };

        /// <summary>The attachment list of a slot by its name; none for a name that is not one of the five slots.</summary>
        public string[]? AttachmentsOf(string slot) => slot switch
        {
            SLOT_WEAPON => weaponAttachments ?? Array.Empty<string>(),
            SLOT_BAG => bagAttachments ?? Array.Empty<string>(),
            SLOT_HELMET => helmetAttachments ?? Array.Empty<string>(),
            SLOT_QUIVER => quiverAttachments ?? Array.Empty<string>(),
            SLOT_ARROW => arrowAttachments ?? Array.Empty<string>(),
            _ => null,
        };

        /// <summary>
        /// The skin's set name: its name from the first upper-case letter on, that letter lower-cased
        /// ("zurarozuvuEmber" gives "ember", "Default" gives "default"); the whole name when it has no
        /// upper-case letter.
        /// </summary>
        public string GetKindName()
        {
            for (int i = 0; i < name.Length; i++)
            {
                if (char.IsUpper(name[i]))
                    return string.Concat(char.ToLowerInvariant(name[i]).ToString(), name.AsSpan(i + 1));
            }
            return name;
        }

        /// <summary>The unit type whose choice and owned list hold skins of a kind; castle archers and the statue are kept under MINER.</summary>
        public static Unit.Type GetTypeFromSkinnableUnit(SkinableUnit kind) => kind switch
        {
            SkinableUnit.ZURAROZUVU => Unit.Type.ZURAROZUVU,
            SkinableUnit.ARCHER => Unit.Type.ARCHER,
            SkinableUnit.ZEZOROVU => Unit.Type.ZEZOROVU,
            SkinableUnit.GIANT => Unit.Type.GIANT,
            SkinableUnit.REVIVURI => Unit.Type.REVIVURI,
            _ => Unit.Type.MINER,
        };

        /// <summary>Reads a skin asset; its name is the file's name.</summary>
        internal static Skin LoadAsset(string json, string source)
        {
            string path = source.EndsWith(".json", StringComparison.Ordinal) ? source[..^5] : source;
            var skin = (Skin)Resources.ReadData(typeof(Skin), json, path);
            skin.name = path[(path.LastIndexOf('/') + 1)..];
            return skin;
        }

        public override string ToString() => name;
    }
}
