/*
 * Tells which field of a SettingValue holds the stored value.
 */
namespace Trundex.Engine.Settings;

public enum SettingKind { Int, Float, String }
