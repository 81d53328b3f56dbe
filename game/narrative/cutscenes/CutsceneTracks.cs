namespace Nimbrel;

/// <summary>Makes the game's cut-scene track kinds known to timelines (process-wide; a repeat changes nothing).</summary>
public static class CutsceneTracks
{
    public static void Register()
    {
        AnimatorTriggerTrack.Register();
        MusicTriggerTrack.Register();
        SFXTriggerTrack.Register();
        CanvasShowTriggerTrack.Register();
        DialogueTriggerTrack.Register();
        MinerStateTriggerTrack.Register();
        TeleportTriggerTrack.Register();
        InputBlockerTrack.Register();
        AudioLoopClip.Register();
        MaterialSwitcherTrack.Register();
    }
}
