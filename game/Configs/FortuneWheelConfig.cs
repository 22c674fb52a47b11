/*
 * Stores the wheel's settings and exposes them unchanged through getter-only properties. It
 * neither draws a prize nor counts down the refill, and the numbers start at 0, so ranges and
 * weights must be filled before use.
 */
using Engine;
using Engine.UI;

namespace Quorvel.Glimmoth.Configs;

/// <summary>The fortune wheel: free plays and their refill, prizes, spin time and colours.</summary>
public class FortuneWheelConfig : ConfigAsset
{
    private int playsNumber;
    private float refreshTime;
    private int prizesNumber;
    private float wheelTurnTime;
    private float minMoneyReward;
    private float maxMoneyReward;
    /// <summary>
    /// The three weights need not add up to 100: in a draw by share of the total, 6, 3 and 1 give
    /// 60, 30 and 10 percent. All zero leaves no total to draw from.
    /// </summary>
    private int moneyPrizeWeight;
    private int gunPrizeWeight;
    private int skinPrizeWeight;
    private Sprite? moneyPrizeIcon;
    private Color sectorColor1;
    private Color sectorColor2;
    private Color winSectorColor;
    private Color dividerColor;

    public int PlaysNumber => playsNumber;
    public float RefreshTime => refreshTime;
    public int PrizesNumber => prizesNumber;
    public float WheelTurnTime => wheelTurnTime;
    public float MinMoneyReward => minMoneyReward;
    public float MaxMoneyReward => maxMoneyReward;
    public int MoneyPrizeWeight => moneyPrizeWeight;
    public int GunPrizeWeight => gunPrizeWeight;
    public int SkinPrizeWeight => skinPrizeWeight;
    public Sprite? MoneyPrizeIcon => moneyPrizeIcon;
    public Color SectorColor1 => sectorColor1;
    public Color SectorColor2 => sectorColor2;
    public Color WinSectorColor => winSectorColor;
    public Color DividerColor => dividerColor;
}
