/*
 * Carries the flag that tells whether a node is hidden, and reads active state from the scene
 * hierarchy.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;
using Nimbrel.Avatar;
using Nimbrel.Core;

namespace Nimbrel.LevelObjects;

/// <summary>The visual of a level object.</summary>
public class LevelObjectVisual : Component
{
    public bool m_HideNode;

    public bool HideNode => m_HideNode;

    public bool IsVisualActive => GameObject.ActiveInHierarchy;
}
