namespace Ruckmoor.Game.Garage;

/// <summary>One weapon attachment the garage offers: its identifier (its place in the list, also its saved key), name and one line about it.</summary>
public sealed record WeaponAttachment(int Id, string Name, string Blurb);

/// <summary>The attachments a car can carry into a demolition match, unlocked one by one with rewarded breaks.</summary>
public static class WeaponAttachments
{
    public static readonly WeaponAttachment[] All =
    [
        new(0, "Roof rocket pod", "Four homing rockets on the roof rails."),
        new(1, "Bomb rack", "Drops a bomb behind you for whoever follows."),
        new(2, "Front ram", "A steel wedge that turns a hit into a shove."),
        new(3, "Shield emitter", "A field that soaks every hit for a while."),
        new(4, "Spike hubs", "Blades on the hubs that shred a rival's flank."),
    ];
}
