namespace Ironyard.Kit.Npc;

/// <summary>Which part of a body a hit location covers.</summary>
public enum KitBodyPart
{
    Torso,
    Head,
    Arm,
    Leg,
}
