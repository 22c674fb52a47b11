/*
 * Names the sound in a play request, as when the resting fortune wheel passes PrizeSelect to
 * PlaySound; explicit numbers keep values stable if members are reordered.
 */
namespace Quorvel.Glimmoth.Managers;

/// <summary>The kinds of one-shot sound.</summary>
public enum SoundType
{
    ButtonClick = 0,
    LevelWin = 1,
    LevelFail = 2,
    Shot = 3,
    PaintHit = 4,
    BarrelExplosion = 5,
    GetWeapon = 6,
    BossLevel = 7,
    GetLootbox = 8,
    OpenLootbox = 9,
    GetPrize = 10,
    ShopRandom = 11,
    FortuneWheelRotate = 12,
    GiftProgress = 13,
    MoneyCounter = 14,
    LaserHit = 15,
    SawHit = 16,
    PopupTextSound = 17,
    PrizeSelect = 18,
}
