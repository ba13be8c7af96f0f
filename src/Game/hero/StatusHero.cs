namespace Dashling.Game;

/// <summary>The hero's movement state as the rest of the game sees it (the chaser copies it).</summary>
public enum StatusHero
{
    idle = 0,
    run = 1,
    jump = 2,
    down = 3,
    left = 4,
    right = 5,
    fall = 6,
    fallA = 7,
    fallB = 8,
    fallC = 9,
}

/// <summary>
/// Which clip plays. Values 2..11 are also the run modes, which pick the family of clips every other move uses.
/// </summary>
public enum TypeAniRun
{
    none = 0,
    idleMenu = 1,

    // run modes
    runNormal = 2,
    runMagnet = 3,
    runSkis = 4,
    runSkisMagnet = 5,
    runRocket = 6,
    runRocketMagnet = 7,
    runCable = 8,
    runCableMagnet = 9,
    runJumper = 10,
    runBonus = 11,

    // jumps
    jumpNormal = 12,
    jumpPower = 13,
    jumpMagnet = 14,
    jumpMagnetPower = 15,
    jumpSkis = 16,
    jumpSkisPower = 17,
    jumpSkisMagnet = 18,
    jumpSkisMagnetPower = 19,

    // falls
    fallNormal = 20,
    fallMagnet = 21,
    fallSkis = 22,
    fallSkisMagnet = 23,
    fallRocket = 24,
    fallCable = 25,
    fallJumper = 26,

    // side steps
    moveNormalLeft = 27,
    moveMagnetLeft = 28,
    moveSkisLeft = 29,
    moveSkisMagnetLeft = 30,
    moveRocketLeft = 31,
    moveRocketMagnetLeft = 32,
    moveCableLeft = 33,
    moveCableMagnetLeft = 34,
    moveNormalRight = 35,
    moveMagnetRight = 36,
    moveSkisRight = 37,
    moveSkisMagnetRight = 38,
    moveRocketRight = 39,
    moveRocketMagnetRight = 40,
    moveCableRight = 41,
    moveCableMagnetRight = 42,

    // rolls
    downNormal = 43,
    downMagnet = 44,
    downSkis = 45,
    downSkisMagnet = 46,

    // others
    callSkis = 47,
    balloonUp = 48,
    balloonDown = 49,
    balloonDriver = 50,
    seeSideLeft = 51,
    seeSideRight = 52,
    wallLeftSkis = 53,
    wallRightSkis = 54,
    wallLeftSkisMagnet = 55,
    wallRightSkisMagnet = 56,
    dieFront = 57,
    dieBack = 58,
    dieBackScene = 59,
    dieCatch = 60,
}
