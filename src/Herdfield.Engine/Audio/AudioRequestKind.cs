/*
 * Tells apart what an AudioSource asks of the mixer: start its clip, layer a one-shot over it, or
 * stop.
 */
namespace Herdfield.Engine.Audio;

public enum AudioRequestKind
{
    Play,
    PlayOneShot,
    Stop,
}
