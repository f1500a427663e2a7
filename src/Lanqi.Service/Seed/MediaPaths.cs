/*
 * Keeps the server paths of the demo's covers, audio and pictures in one place. They are plain
 * text starting with /upload/ and without a host, and nothing here checks that a file exists, so a
 * renamed file must be changed here and where it is made.
 */
namespace Lanqi.Service.Seed;

/// <summary>Media paths used by the demo content; the files are made by tools/make-service-media.sh.</summary>
internal static class MediaPaths
{
    /// <summary>
    /// Cover(3) gives /upload/cover/class_3.png, so each class in the catalogue needs an image
    /// named after its id. The seeder stores the result with the class, so a changed pattern
    /// reaches an already seeded database only with a new DemoCatalogue.Version.
    /// </summary>
    public static string Cover(int classId) => $"/upload/cover/class_{classId}.png";

    public const string StartPositionMemory = "/upload/audio/start_position_memory.mp3";
    public const string StartColorMemory = "/upload/audio/start_color_memory.mp3";
    public const string StartSudoku = "/upload/audio/start_sudoku.mp3";
    public const string StartLineSudoku = "/upload/audio/start_line_sudoku.mp3";
    public const string StartMaze = "/upload/audio/start_maze.mp3";
    public const string StartListening = "/upload/audio/start_listening.mp3";
    public const string StartPictureMemory = "/upload/audio/start_picture_memory.mp3";
    public const string StartVisualGrid = "/upload/audio/start_visual_grid.mp3";
    public const string StartWordGrid = "/upload/audio/start_word_grid.mp3";
    public const string StartChoice = "/upload/audio/start_choice.mp3";
    public const string StartAssessment = "/upload/audio/start_assessment.mp3";

    public const string ListenFruitBasket = "/upload/audio/listen_fruit_basket.mp3";
    public const string ListenParkAnimals = "/upload/audio/listen_park_animals.mp3";

    public const string PictureCircles = "/upload/pic/picture_memory_circles.png";
    public const string PictureShapes = "/upload/pic/picture_memory_shapes.png";
    public const string PictureCat = "/upload/pic/word_grid_cat.png";
    public const string PictureStars = "/upload/pic/choice_stars.png";
    public const string PictureGreen = "/upload/pic/choice_green.png";
    public const string PictureApples = "/upload/pic/choice_apples.png";
    public const string PictureHelper = "/upload/pic/assessment_helper.png";
}
