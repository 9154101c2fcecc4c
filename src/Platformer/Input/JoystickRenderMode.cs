namespace Nettlerun.Platformer;

/// <summary>How the joystick's canvas is drawn, which decides whether touch points go through the camera.</summary>
public enum JoystickRenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }
