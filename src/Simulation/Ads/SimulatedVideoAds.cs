using System.Globalization;
using System.Numerics;
using Vireo.Engine.Ui;
using Vireo.Game.State;
using Vireo.Game.Services.Ads;

namespace Vireo.Simulation.Ads;

/// <summary>
/// The video-ad service of this build. Once started, each placement fetches an ad (taking
/// <see cref="AdSimulationSettings.LatencySeconds"/> of unscaled time, filled at
/// <see cref="AdSimulationSettings.VideoFillRate"/>, never while the network is unreachable) and
/// is ready until it is shown; after a showing it fetches the next. A video plays for
/// <see cref="AdSimulationSettings.VideoSeconds"/> of unscaled time, so it also plays while game
/// time is stopped; the player may skip it; losing the network fails it.
/// </summary>
public sealed class SimulatedVideoAds : IVideoAdSdk
{
    /// <summary>The placements the game's account holds: id and whether it rewards the player.</summary>
    public static readonly IReadOnlyDictionary<string, bool> DefaultPlacements = new Dictionary<string, bool>
    {
        [AdPlacements.Video] = false,
        [AdPlacements.RewardedVideo] = true,
    };

    private readonly AdStage stage;
    private readonly Dictionary<string, Placement> placements = new(StringComparer.Ordinal);
    private VideoPanel? panel;

    public SimulatedVideoAds(AdStage stage, IReadOnlyDictionary<string, bool>? placements = null)
    {
        ArgumentNullException.ThrowIfNull(stage);
        this.stage = stage;
        foreach (var (id, rewarded) in placements ?? DefaultPlacements)
        {
            this.placements[id] = new Placement(id, rewarded);
        }
    }

    public bool IsSupported => stage.Settings.VideoSupported;

    public bool IsInitialized { get; private set; }

    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    /// <summary>Whether a video is on screen.</summary>
    public bool IsPlaying => panel?.Playing != null;

    public void Initialize(string gameId, bool testMode)
    {
        if (!IsSupported)
        {
            throw new InvalidOperationException("the video-ad service does not work on this device");
        }
        if (string.IsNullOrWhiteSpace(gameId))
        {
            throw new ArgumentException("the video-ad service needs a game id; the one given is empty", nameof(gameId));
        }
        if (IsInitialized)
        {
            return;
        }
        IsInitialized = true;
        GameId = gameId;
        TestMode = testMode;
        stage.AddTicker(Poll);
        Poll();
    }

    public bool IsReady(string placementId) =>
        IsInitialized && placements.TryGetValue(placementId, out var p) && p.State == PlacementState.Ready;

    public PlacementContent GetPlacementContent(string placementId) =>
        IsReady(placementId) ? new ShowableAdContent(placementId) : new PlacementContent(placementId);

    public void Show(ShowableAdContent content, Action<VideoResult>? finished = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (!IsReady(content.PlacementId) || IsPlaying)
        {
            Report(finished, VideoResult.Failed);
            return;
        }
        var p = placements[content.PlacementId];
        p.State = PlacementState.Showing;
        panel ??= new VideoPanel(stage);
        panel.Play(new Playback(p, stage.Now + stage.Settings.VideoSeconds, TestMode, r => Ended(p, r, finished)));
    }

    private void Ended(Placement p, VideoResult result, Action<VideoResult>? finished)
    {
        // The next ad of this placement is fetched at once.
        p.State = PlacementState.Idle;
        p.RetryAt = stage.Now;
        Report(finished, result);
    }

    private void Report(Action<VideoResult>? finished, VideoResult result)
    {
        if (finished != null)
        {
            stage.After(0, () => finished(result));
        }
    }

    /// <summary>Each frame: placements without an ad ask for one when they may.</summary>
    private void Poll()
    {
        panel?.Tick();
        if (!stage.Online)
        {
            return;
        }
        foreach (var p in placements.Values)
        {
            if (p.State != PlacementState.Idle || stage.Now + 1e-9 < p.RetryAt)
            {
                continue;
            }
            p.State = PlacementState.Loading;
            var placement = p;
            stage.After(stage.Settings.LatencySeconds, () => Answer(placement));
        }
    }

    private void Answer(Placement p)
    {
        if (p.State != PlacementState.Loading)
        {
            return;
        }
        if (!stage.Online)
        {
            p.State = PlacementState.Idle;
            p.RetryAt = stage.Now; // again as soon as the network is back
            return;
        }
        if (!stage.Settings.Fills(stage.Settings.VideoFillRate))
        {
            p.State = PlacementState.Idle;
            var retry = stage.Settings.VideoRetrySeconds;
            p.RetryAt = retry > 0 ? stage.Now + retry : double.PositiveInfinity;
            return;
        }
        p.State = PlacementState.Ready;
    }

    private enum PlacementState
    {
        Idle,
        Loading,
        Ready,
        Showing,
    }

    private sealed class Placement
    {
        public Placement(string id, bool rewarded)
        {
            Id = id;
            Rewarded = rewarded;
        }

        public string Id { get; }
        public bool Rewarded { get; }
        public PlacementState State { get; set; }
        public double RetryAt { get; set; }
    }

    private sealed record Playback(Placement Placement, double EndsAt, bool Test, Action<VideoResult> Ended)
    {
        public string Kind => Placement.Rewarded ? AdKinds.RewardedVideo : AdKinds.Video;
    }

    /// <summary>The one full-screen video panel, built once and reused.</summary>
    private sealed class VideoPanel
    {
        private readonly AdStage stage;
        private readonly Vireo.Engine.Core.SceneObject root;
        private readonly UiText countdown;
        private readonly UiImage jeep;
        private readonly UiText testLabel;
        private double startedAt;

        public VideoPanel(AdStage stage)
        {
            this.stage = stage;
            root = AdPanels.Video(BodyPressed, () => End(VideoResult.Skipped), out countdown, out jeep, out testLabel);
            stage.Parked.AddChild(root);
        }

        public Playback? Playing { get; private set; }

        public void Play(Playback playback)
        {
            Playing = playback;
            startedAt = stage.Now;
            testLabel.Text = playback.Test ? AdPanels.TestLabel : "";
            Draw();
            stage.FullScreenLayer.AddChild(root);
            stage.Shown(playback.Kind);
        }

        public void Tick()
        {
            if (Playing == null)
            {
                return;
            }
            if (!stage.Online)
            {
                End(VideoResult.Failed); // the stream is gone
                return;
            }
            if (stage.Now + 1e-9 >= Playing.EndsAt)
            {
                End(VideoResult.Finished);
                return;
            }
            Draw();
        }

        private void Draw()
        {
            var p = Playing!;
            var length = Math.Max(1e-6, p.EndsAt - startedAt);
            var left = Math.Max(0, p.EndsAt - stage.Now);
            countdown.Text = "Ad ends in " + Math.Ceiling(left - 1e-9).ToString(CultureInfo.InvariantCulture);
            // The jeep drives from the left edge into the bay over the length of the video.
            var t = (float)Math.Clamp(1 - left / length, 0, 1);
            jeep.Offset = new Vector2(-700f + 1120f * t, 110f);
        }

        private void BodyPressed()
        {
            if (Playing != null)
            {
                stage.LeaveApplication();
            }
        }

        private void End(VideoResult result)
        {
            var p = Playing;
            if (p == null)
            {
                return;
            }
            Playing = null;
            stage.Parked.AddChild(root);
            stage.Hidden(p.Kind);
            p.Ended(result);
        }
    }
}
