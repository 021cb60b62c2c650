/*
 * Names the points at which RoutineRunner.Run resumes waiting routines, one per call.
 */
using System.Collections;

namespace Islefall.Platform.Time;

internal enum RoutinePhase
{
    Frame,
    AfterFixedStep,
    EndOfFrame,
}
