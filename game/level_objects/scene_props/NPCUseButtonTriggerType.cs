namespace Nimbrel.LevelObjects;

/// <summary>When a figure stomps its button: when scene events say so, or on every enemy turn.</summary>
public enum NPCUseButtonTriggerType { Manual = 0, OnLevelPlayerUpdate = 1 }
