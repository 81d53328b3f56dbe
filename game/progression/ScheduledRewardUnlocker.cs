using System.Collections;
using Nimbrel.Flow;
using Protocol.Json;

namespace Nimbrel.Progression;

/// <summary>
/// Redeems the codes the backend scheduled for the account ("scheduled_rewards"), one after the other, each once the
/// previous redemption and the refresh it caused are over. It keeps no record: the backend drops redeemed codes.
/// </summary>
public class ScheduledRewardUnlocker : Component
{
    protected override void OnStarted()
    {
        if (!NimbrelPlayerSaveData.HasScheduledRewards || NimbrelPlayerSaveData.ScheduledRewards is not { } codes)
        {
            Log.Info("NOPE! No rewards were scheduled for this player.", this);
            return;
        }
        Log.Info("WOW! Player has scheduled rewards! " + JsonWriter.Write(codes), this);
        StartRoutine(CheckScheduledRewards(codes.DeepCopy()));
    }

    public IEnumerator CheckScheduledRewards(JsonNode codes)
    {
        ArgumentNullException.ThrowIfNull(codes);
        foreach (JsonNode element in codes)
        {
            string code = element.AsString;
            while (UserCodeRedeemManager.Instance is { IsRedeemingCode: true } || AccountDataUtility.IsRefreshing) yield return null;
            if (UserCodeRedeemManager.Instance is not { } redeemer)
            {
                Log.Warning("No code redemption in this scene; the scheduled codes wait for the next start.", this);
                yield break;
            }
            redeemer.Redeem(code);
        }
    }
}
