using Statuefall.Platform;
using Statuefall.Platform.Figures;

namespace Statuefall;

/// <summary>Skins, equipment slots, the health bar and the selection marker.</summary>
public partial class Unit
{
    public void SetSkin(Varnak.Skin? skinToSet) => throw new NotImplementedException();
    public virtual void SetSlots(SkeletalFigure s) => throw new NotImplementedException();
    public void SetCustomSlots(SkeletalFigure s, Level.UnitOverrides unitOverrides) => throw new NotImplementedException();
    public virtual void SetSlot(SkeletalFigure s, string slot, string attachment) => throw new NotImplementedException();
    public virtual void SetSlot(InterfaceFigure s, string slot, string attachment) => throw new NotImplementedException();
    public void ResetUpgradeSlots() => throw new NotImplementedException();
    public virtual void SetSlotsFromCampaignData(SkeletalFigure skeletonAnimation, bool shouldUseCampaignUpgradeLevel) { }
    public virtual void SetSlotsForSkinSelect(InterfaceFigure s, Varnak.Skin skin, int level) { }
    public virtual void CreateHealthBar() => throw new NotImplementedException();
    public virtual void SetHealthBarPosition(bool isFirst) => throw new NotImplementedException();
    public virtual void UpdateHealthBar() => throw new NotImplementedException();
    public void SetStar(bool isSelected) => throw new NotImplementedException();
    public void SelectedUnit() => throw new NotImplementedException();
}
