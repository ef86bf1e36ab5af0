/*
 * Names the script actions; ScriptPlayer turns each into input frames or an immediate call.
 */
namespace Trundex.App.Hosting;

public enum ScriptStepKind { Wait, Frames, Tap, TapNamed, Press, Move, Release, Drag, Key, KeyDown, KeyUp, Screenshot, RecordStart, RecordStop, Log, Quit }
