namespace Septet.LevelForge.Brimful;

/// <summary>A ball picture the buttons can drop; the game measures its collider from the picture.</summary>
public sealed record BrimfulBall(string Name, float Radius)
{
    public static readonly BrimfulBall Tiny = new("ball_xs", 0.13f);
    public static readonly BrimfulBall Small = new("ball_s", 0.17f);
    public static readonly BrimfulBall Medium = new("ball_m", 0.23f);
    public static readonly BrimfulBall Large = new("ball_l", 0.30f);
    public static readonly BrimfulBall Huge = new("ball_xl", 0.39f);

    public static IReadOnlyList<BrimfulBall> All { get; } = [Tiny, Small, Medium, Large, Huge];

    public string Sprite => "sprites/brimful/" + Name;
}
