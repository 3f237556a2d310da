/*
 * Stage of a touch in one frame, carried by each PointerSample.
 */
namespace Pebblix.Engine.UI;

public enum PointerPhase { Began, Moved, Stationary, Ended, Canceled }
