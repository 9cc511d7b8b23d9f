/*
 * Tracks one saga attempt's progress; a field left unset reads as NotStarted.
 */
namespace Qv.Client.Saga;

public enum SagaMissionState
{
    NotStarted = 0,
    Running = 1,
    Ended = 2,
}
