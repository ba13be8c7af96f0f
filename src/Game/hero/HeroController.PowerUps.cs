namespace Dashling.Game;

// Power-up ends and the revive clean-up (bodies arrive with the power-ups).
public sealed partial class HeroController
{
    public void RemovePowerItem() { }
    public void RemoveMagnetItem(bool setAni) { _ = setAni; }
    public void RemoveXPointItem() { }
    public void RemoveSkisItem(bool setAni) { _ = setAni; }
    public void RemoveProgress(TypeItems codeItem) { _ = codeItem; }
    public void ResetItemUse() { }
}
