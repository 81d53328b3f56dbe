/*
 * Keeps a running step total that AddSteps raises and marks dirty, and that WriteToJSON and
 * ReadFromJSON carry under the "steps" key.
 */
using Protocol.Json;
using Quillon.SaveGame;

namespace Nimbrel.Demo;

/// <summary>The demo's one save record: how many steps the walker has taken, over all runs.</summary>
public sealed class DemoStepsSaveData : SaveData
{
    public const string s_CategoryName = "demo_steps";

    public DemoStepsSaveData() : base(s_CategoryName) { }

    public int Steps { get; private set; }

    public void AddSteps(int steps)
    {
        if (steps <= 0) return;
        Steps += steps;
        SetDirty();
    }

    public override bool WriteToJSON(JsonNode json)
    {
        json["steps"] = Steps;
        return true;
    }

    public override bool ReadFromJSON(JsonNode json)
    {
        JsonNode steps = json["steps"];
        // A non-numeric or negative value returns false before Steps is assigned, so the current
        // total stays.
        if (!steps.IsNumber || steps.AsLong < 0) return false;
        Steps = steps.AsInt;
        return true;
    }

    public override void ResetData() => Steps = 0;
}
