namespace Components.UI.View.Options;

/// <summary>The options a row of the options screen changes.</summary>
public enum OptionKind { MasterVolume, EffectsVolume, MusicVolume, WindowMode, WindowSize, VSync, FrameCap, AntiAliasing }
