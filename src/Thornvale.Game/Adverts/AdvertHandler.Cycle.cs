using System.Text;
using Thornvale.Engine;
using Thornvale.Game.Data;

namespace Thornvale.Game.Adverts;

/// <summary>The load cycle, the layer's callbacks and the show requests.</summary>
public sealed partial class AdvertHandler
{
    public const int MAX_MESSAGE_LENGTH = 200;

    /// <summary>Starts one load cycle of the three adverts, unless one is already in flight.</summary>
    public void InitAds()
    {
        if (layer is not { } sdk) return;
        lock (gate)
        {
            if (rewardLoading) return;
            rewardLoading = true;
            try
            {
                StartCycle(sdk);
            }
            catch
            {
                // A platform that throws must not leave a cycle marked in flight for good: the next request retries.
                rewardLoading = false;
                throw;
            }
        }
    }

    private void StartCycle(IAdvertLayer sdk)
    {
        var start = sdk.CreateInterstitial(gameStartVideoId);
        var end = sdk.CreateInterstitial(gameEndVideoId);
        var reward = sdk.CreateRewarded(rewardVideoId);
        videoGameStart = start;
        videoGameEnd = end;
        videoReward = reward;

        WireInterstitial(start, AdType.GameStart);
        start.Load();
        WireInterstitial(end, AdType.GameEnd);
        end.Load();

        reward.userEarnedReward += OnUserEarnedReward;
        reward.failedToLoad += OnRewardFailedToLoad;
        reward.failedToShow += OnRewardFailedToShow;
        reward.loaded += () => OnRewardLoaded(reward);
        reward.closed += OnRewardClosed;
        reward.opening += () => Log.Detail(World, "AD OPENING EVENT");
        reward.Load();

        adsInitialized = true;
    }

    /// <summary>Shows the advert of that kind now, or as soon as it has loaded.</summary>
    public void ShowAd(AdType type)
    {
        if (type is not (AdType.GameStart or AdType.GameEnd or AdType.RewardMenu)) return;
        try
        {
            lock (gate)
            {
                if (!adsInitialized)
                {
                    // Not ready yet: the request is dropped, and the platform is asked to get ready again.
                    layer?.Initialize(InitAds);
                    return;
                }
                switch (type)
                {
                    case AdType.RewardMenu:
                        if (videoReward?.IsLoaded() == true)
                        {
                            videoReward.Show();
                            Log.Detail(World, "AD SHOWING");
                        }
                        else
                        {
                            Log.Detail(World, "AD NOT LOADED");
                            AddPending(AdType.RewardMenu);
                            InitAds();
                        }
                        break;
                    case AdType.GameEnd:
                        ShowInterstitial(videoGameEnd, AdType.GameEnd);
                        break;
                    case AdType.GameStart:
                        ShowInterstitial(videoGameStart, AdType.GameStart);
                        break;
                }
            }
        }
        catch (Exception)
        {
            // The platform's failures while showing are swallowed, as the game has nothing to tell the player.
        }
    }

    /// <summary>Forgets a show request of that kind still waiting for its advert to load.</summary>
    public void Withdraw(AdType type)
    {
        lock (gate) toStartImmediately.Remove(type);
    }

    private void ShowInterstitial(Advert? advert, AdType type)
    {
        if (advert?.IsLoaded() == true)
        {
            advert.Show();
            return;
        }
        AddPending(type);
        InitAds();
    }

    private void WireInterstitial(Advert advert, AdType type)
    {
        advert.loaded += () =>
        {
            lock (gate)
            {
                if (toStartImmediately.Remove(type)) advert.Show();
            }
        };
        advert.failedToLoad += _ => InitAds();
    }

    private void OnUserEarnedReward()
    {
        lock (gate)
        {
            Log.Detail(World, "USER REWARDED");
            InitAds();
            rewardComplete = true;
            rewardSuccess = true;
        }
    }

    private void OnRewardFailedToLoad(string message)
    {
        lock (gate)
        {
            rewardLoading = false;
            Log.Write(World, "FAILED TO LOAD " + Clean(message));
            // A player waiting for the video gets the reward anyway.
            if (toStartImmediately.Contains(AdType.RewardMenu))
            {
                rewardComplete = true;
                rewardSuccess = true;
            }
            InitAds();
        }
    }

    private void OnRewardFailedToShow(string message)
    {
        lock (gate)
        {
            Log.Write(World, "FAILED TO SHOW " + Clean(message));
            rewardComplete = true;
            rewardSuccess = true;
            AddPending(AdType.RewardMenu);
            InitAds();
        }
    }

    private void OnRewardLoaded(RewardedAdvert reward)
    {
        lock (gate)
        {
            rewardLoading = false;
            Log.Detail(World, "AD LOADED");
            if (toStartImmediately.Remove(AdType.RewardMenu))
            {
                Log.Detail(World, "AD LOADED AND SHOWING");
                reward.Show();
            }
        }
    }

    private void OnRewardClosed()
    {
        lock (gate)
        {
            Log.Detail(World, "AD CLOSED");
            rewardComplete = true;
            rewardSuccess = false;
            InitAds();
        }
    }

    private void AddPending(AdType type)
    {
        if (!toStartImmediately.Contains(type)) toStartImmediately.Add(type);
    }

    /// <summary>The platform's error text made safe for one log line: no line breaks or control characters, and short.</summary>
    public static string Clean(string? message)
    {
        if (string.IsNullOrEmpty(message)) return "";
        var sb = new StringBuilder(Math.Min(message.Length, MAX_MESSAGE_LENGTH));
        foreach (char c in message)
        {
            if (sb.Length >= MAX_MESSAGE_LENGTH) break;
            sb.Append(char.IsControl(c) ? ' ' : c);
        }
        return sb.ToString();
    }
}
