/*
 * Test double for an interstitial: load and show calls are written to the owning network's call
 * list under this ad's name, and the test plays the network's part through the Raise methods.
 * Requesting a load only records it; the ad becomes loaded when the test sets the flag or raises
 * the loaded event.
 */
using Vireo.Game.Services.Ads;

namespace Vireo.Simulation.Ads;

public sealed class RecordingInterstitial : IInterstitialAd
{
    private readonly RecordingAdNetwork network;

    internal RecordingInterstitial(RecordingAdNetwork network, string name, string adUnitId)
    {
        this.network = network;
        Name = name;
        AdUnitId = adUnitId;
    }

    public event EventHandler? OnAdLoaded;
    public event EventHandler? OnAdClosed;
    public event EventHandler? OnAdLeavingApplication;

    public string Name { get; }
    public string AdUnitId { get; }

    /// <summary>What <see cref="IsLoaded"/> answers; the test sets it.</summary>
    public bool Loaded { get; set; }

    public int Shows { get; private set; }

    public int Listeners =>
        (OnAdLoaded?.GetInvocationList().Length ?? 0) + (OnAdClosed?.GetInvocationList().Length ?? 0) +
        (OnAdLeavingApplication?.GetInvocationList().Length ?? 0);

    public void LoadAd(AdRequest request) => network.Calls.Add(Name + " load");

    public bool IsLoaded() => Loaded;

    /// <summary>
    /// Counts and records the showing even when nothing is loaded, and uses up the loaded ad, so
    /// IsLoaded answers false afterwards.
    /// </summary>
    public void Show()
    {
        Shows++;
        Loaded = false;
        network.Calls.Add(Name + " show");
    }

    public void RaiseLoaded()
    {
        Loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    public void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);

    public void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty);
}
