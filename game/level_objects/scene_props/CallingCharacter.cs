namespace Nimbrel.LevelObjects;

/// <summary>Who can call in the video call scenes.</summary>
public enum CallingCharacter { None = 0, Rud = 1, Raziz = 2, RuzoRerovo = 3 }
