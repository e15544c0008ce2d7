/*
 * Keeps four independent flags in memory on the service that survives scene loads, so one set in a
 * menu still reads true in the match.
 */
namespace Ruckmoor.Game.Shell;

/// <summary>The power-ups bought for the next outing, each used up once.</summary>
public sealed partial class Utility
{
    /// <summary>
    /// Flags, not counts: buying twice before use still leaves one.
    /// </summary>
    bool buyNitro, rocket, bomb, shield;

    public bool isBuyNitro => buyNitro;
    public bool isRocket => rocket;
    public bool isBomb => bomb;
    public bool isShield => shield;
    public void BuyNitro() => buyNitro = true;
    /// <summary>
    /// Returns nothing even when none was held, so read isBuyNitro before calling.
    /// </summary>
    public void UseNitro() => buyNitro = false;
    public void BuyRocket() => rocket = true;
    public void UseRocket() => rocket = false;
    public void BuyBomb() => bomb = true;
    public void UseBomb() => bomb = false;
    public void BuyShield() => shield = true;
    public void UseShield() => shield = false;
}
