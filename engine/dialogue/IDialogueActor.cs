using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.UI;

namespace Engine.Dialogue;

/// <summary>A speaker of a dialogue tree: its name, pictures, colour and place.</summary>
public interface IDialogueActor
{
    string name { get; }
    object? portrait { get; }
    Sprite? portraitSprite { get; }
    Color dialogueColor { get; }
    Vector3 dialoguePosition { get; }
    Transform? transform { get; }
}

/// <summary>One line a node says.</summary>
public interface IStatement
{
    string text { get; }
    object? audio { get; }
    string meta { get; }
}
