namespace Zonefall.Engine.Animation;

/// <summary>Receives the normalised-time span each playing state covered in a frame.</summary>
internal interface IStateEvents
{
    void Crossed(LayerPlayback layer, ref PlayingState state, float weight);
}
