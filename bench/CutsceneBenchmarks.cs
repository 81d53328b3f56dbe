/*
 * Times one evaluation of a paused timeline while the benchmark moves its play head. Setup writes
 * the timeline as JSON, parses it into the director's asset, binds scene objects to tracks by name
 * and then runs Frame over the whole length once. Measured calls carry on from the time this
 * warm-up left in m_Time, so successive calls fall on successive frames and not on one fixed
 * moment.
 */
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Audio;
using Engine.Dialogue;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Timeline;
using Engine.UI;
using Nimbrel.Core;
using Protocol.Json;

namespace Nimbrel.Bench;

/// <summary>
/// One frame of a cut-scene of seven tracks (blocker, animator, sound, canvas, dialogue, teleport and material) with
/// 50 back-to-back clips each: the director's evaluation at the next frame's time, every clip already fired.
/// </summary>
[MemoryDiagnoser]
public class CutsceneBenchmarks
{
    private const int Clips = 50;
    private HeadlessHost m_Host = null!;
    private PlayableDirector m_Director = null!;
    private double m_Time;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        // The game's track kinds are registered before the JSON that names them is read.
        Nimbrel.CutsceneTracks.Register();
        // Clip i starts at second i and lasts one second, so clip 12 covers 12 to 13 and a track
        // runs 50 seconds without gaps. The clips of one track share the same settings.
        string Track(string kind, string name, string settings) =>
            "{\"kind\":\"" + kind + "\",\"name\":\"" + name + "\",\"clips\":[" +
            string.Join(",", Enumerable.Range(0, Clips).Select(i => "{\"start\":" + i + ",\"duration\":1,\"settings\":" + settings + "}")) + "]}";
        string json = "{\"name\":\"bench\",\"tracks\":[" + string.Join(",",
            Track("InputBlockerTrack", "blocker", "{}"),
            Track("AnimatorTriggerTrack", "animator", "{\"triggers\":[{\"trigger_name\":\"A\",\"chance\":1},{\"trigger_name\":\"B\",\"chance\":3}]}"),
            Track("SFXTriggerTrack", "sound", "{}"),
            Track("CanvasShowTriggerTrack", "canvas", "{\"show\":1}"),
            Track("DialogueTriggerTrack", "dialogue", "{}"),
            Track("TeleportTriggerTrack", "walker", "{\"node\":\"target\"}"),
            Track("MaterialSwitcherTrack", "tile", "{\"material\":{\"name\":\"blue\",\"color\":\"#2F80ED\"}}")) + "]}";
        m_Director = new GameObject("Cut-scene").AddComponent<PlayableDirector>();
        m_Director.Asset = TimelineAsset.FromJson(JsonNode.Parse(json)!, out _);
        var animator = new GameObject("Animated").AddComponent<Animator>();
        animator.Controller = new AnimatorController("a", new[] { new AnimatorParameter("A", AnimatorParameterType.Trigger), new AnimatorParameter("B", AnimatorParameterType.Trigger) },
            new[] { new AnimatorState("Idle") });
        // Each key repeats a track name from the JSON, so renaming a track means renaming its
        // binding too. The blocker track gets no binding.
        m_Director.SetGenericBinding("animator", animator);
        m_Director.SetGenericBinding("sound", new AudioClip("chime", new short[100], 22050));
        m_Director.SetGenericBinding("canvas", new GameObject("Banner").AddComponent<CanvasGroup>());
        m_Director.SetGenericBinding("dialogue", new GameObject("Speaker").AddComponent<DialogueTreeController>());
        m_Director.SetGenericBinding("walker", new GameObject("Walker").AddComponent<Character>());
        var renderer = new GameObject("Tile").AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Color.White);
        m_Director.SetGenericBinding("tile", renderer);
        m_Director.Play();
        m_Director.Pause(); // the benchmark moves the play head itself
        // 50 x 60 = 3,000 steps of 1/60 second cover the 50 seconds, so the first firing of the
        // clips is paid here and not in the measurement.
        for (int i = 0; i < Clips * 60; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        m_Time += 1.0 / 60;
        // Wraps at 50, the end of the last clip, so the play head stays over a clip however often
        // this runs.
        if (m_Time >= Clips) m_Time = 0;
        m_Director.Time = m_Time;
        m_Director.Evaluate();
    }
}
