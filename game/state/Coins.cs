namespace Coachline.Game.State;

/// <summary>Coin arithmetic that stops at the 32-bit limits instead of wrapping round.</summary>
public static class Coins
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
    public static int Subtract(int a, int b) => (int)Math.Clamp((long)a - b, int.MinValue, int.MaxValue);
    public static int Double(int a) => Add(a, a);
}
