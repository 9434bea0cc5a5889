/*
 * Lists the states of an interstitial; New is the default value.
 */
namespace Vireo.Simulation.Ads;

public enum InterstitialState
{
    New,
    Loading,
    NotFilled,
    Loaded,
    Showing,
    Closed,
}
