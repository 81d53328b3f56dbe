using Protocol.Routes.Game;
using Quillon.WebAPI;

namespace Nimbrel.Flow;

/// <summary>The game's account service: reloads through the scene manager, forgets the account's events at logout and adds two requests.</summary>
public sealed class NimbrelDatabaseManager : DatabaseManager
{
    protected override void OnCreated()
    {
        base.OnCreated();
        LogoutSuccessEvent += ForgetAccountState;
    }

    protected override void OnDestroyed()
    {
        LogoutSuccessEvent -= ForgetAccountState;
        base.OnDestroyed();
    }

    /// <summary>The promotional events (their tags, bars and login rewards) were the account's: the next one fetches its own.</summary>
    private static void ForgetAccountState(bool lostConnection) => Nimbrel.Progression.PromoEventsManager.Reset();

    /// <summary>
    /// The reload cuts the finishing step of a backup that may still wait for its reply, so the account just
    /// made or changed goes to the file first.
    /// </summary>
    public override void LoadGlobalScene()
    {
        Quillon.SaveGame.SaveGameManager.SaveToFile();
        GameSceneManager.ReloadGlobalScene();
    }

    public void CreateAndGetNewRewardCode(string expiration_days, string reward_items, string shield_id, string name, string type, WebAPI.WebCommunicationDelegate callback)
        => PostToWebAPIWithOAuth(APIEndPoints.CreateReward, new List<KeyValuePair<string, string>>
        {
            new("expiration_days", expiration_days), new("reward_items", reward_items), new("shield_id", shield_id), new("name", name), new("type", type),
        }, callback);

    public void SendImpactData(string classID, string referenceID, string playerAmount, string completionTime)
        => PostToWebAPIWithOAuth(APIEndPoints.ImpactData, new List<KeyValuePair<string, string>>
        {
            new("reference_id", referenceID), new("teacher_class_id", classID), new("amount_of_kids", playerAmount), new("completed_time", completionTime),
        }, null);
}
