namespace Ringside.Game.Content.Bodies;

/// <summary>How finely a body is made: in full for the two fighters, lighter for the turntables and walk-ins, lightest for the crowd.</summary>
public enum BodyDetail { Full, Light, Crowd }

/// <summary>What a generated surface is made of, which decides how it takes the ring lights.</summary>
public enum SurfaceKind { Skin, Cloth, Glove, Hair, Eye }

/// <summary>What a spectator's vertex shows, coloured per spectator.</summary>
public enum CrowdPaint { Skin, Hair, Shirt, Trousers, Hands, Shoes }
