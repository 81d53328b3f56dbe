using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Runtime;
using Nimbrel.Avatar;
using Nimbrel.Flow;

namespace Nimbrel.Bench;

/// <summary>
/// The avatar's builds on the game's own body: fifty seeded children dressing themselves (each draws an attribute
/// and a colour per slot and rebuilds all ten slots), and the player's figure built from the avatar record.
/// </summary>
[MemoryDiagnoser]
public class AvatarBenchmarks
{
    private HeadlessHost m_Host = null!;
    private readonly List<AvatarInstance> m_Children = new();
    private AvatarInstance m_Player = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        Engine.Assets.DefinitionRegistry.RegisterAssembly(typeof(AvatarBody).Assembly);
        var body = AvatarBody.Current ?? throw new InvalidOperationException("no avatar body in the content");
        var manager = new GameObject("Avatar Manager").AddComponent<AvatarManager>();
        manager.m_ColorPalettes.AddRange(body.Palettes);
        var stage = new GameObject("Stage").Transform;
        for (int i = 0; i < 50; i++) m_Children.Add(AvatarTemplates.MakeFigure(stage, AvatarTypeEnum.NPC, null, "child-" + i));
        m_Player = AvatarTemplates.MakeFigure(stage, AvatarTypeEnum.Player, body.FeminineSet);
        AvatarAttributeSetDefinition.SetAvatarAttributeSetSaveData(new PlayerAttributeSetSaveData(body.FeminineSet!.Copy()));
        m_Host.Step();
    }

    [Benchmark]
    public void FiftySeededChildren()
    {
        foreach (var child in m_Children) child.BuildNPC();
    }

    [Benchmark]
    public void PlayerFromTheRecord() => m_Player.BuildSerializedAvatar();
}
