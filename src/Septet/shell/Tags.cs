namespace Septet.Shell;

/// <summary>Tags and object names that level assets and components agree on.</summary>
public static class Tags
{
    // Inkpath
    public const string Border = "border";
    public const string Draw = "draw";
    public const string Line = "line";

    // Brimful balls and Slideout hazards
    public const string Ball = "ball";

    // Twistoff
    public const string Finish = "Finish";

    // Voltwise
    public const string Brick = "Brick";
    public const string Coin = "Coin";
    public const string Chain = "Chain";
    public const string Truck = "Truck";
    public const string GoalName = "Goal";

    // Boltdrop
    public const string Man = "Man";
    public const string Woman = "Woman";
    public const string Dog = "Dog";
    public const string Pirate = "Pirate";
    public const string Ground = "Ground";
    public const string Cannon = "Cannon";
}
