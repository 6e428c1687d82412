// One car: its 3D view, its facts, and its code to paste into the game.
import { getCar, getCarLeaderboards, GalleryUnavailable } from './gallery-api.js';
import { creatorName, dislikes, el, likes, plural, sharedOn, title } from './car-facts.js';
import { readModel, UnreadableCar } from './model-code.js';
import { buildCar, describeCar, loadCatalogue, showCar, webGlAvailable } from './car-scene.js';

const $ = (id) => document.getElementById(id);
/**
 * An empty string here means the address names no car, and main() then shows "No such car" without
 * sending a request.
 */
const id = carIdOfPage();
const status = document.querySelector('.status');

/** The id in /cars/<id>; an address that cannot be decoded names no car. */
function carIdOfPage() {
  try {
    // The leading slash yields an empty piece, which filter(Boolean) drops: "/cars/a%20b" becomes
    // ["cars", "a%20b"], so index 1 is the id, decoded to "a b". A trailing slash changes nothing.
    // decodeURIComponent throws on a malformed escape such as "%E0%", hence the catch.
    return decodeURIComponent(location.pathname.split('/').filter(Boolean)[1] ?? '');
  } catch {
    return '';
  }
}

/**
 * Takes the canvas's place when there is nothing to draw. The box gets the role and label of an
 * image, so a screen reader meets the reason where the picture would have been.
 */
function showPlaceholder(reason) {
  $('car-view').hidden = true;
  $('view-help').hidden = true;
  const box = $('car-placeholder');
  box.hidden = false;
  box.setAttribute('role', 'img');
  box.setAttribute('aria-label', reason);
  box.textContent = reason;
}

/** The stored text exactly as the game reads it: the envelope's JSON, written compactly. */
function codeOf(item) {
  return JSON.stringify(item.DisplayProperties);
}

/**
 * Resolves to whether the text reached the clipboard. The fallback copies what the code box holds
 * rather than `text`; main() fills the box with the same code before the button's listener is
 * attached.
 */
async function copy(text) {
  try {
    await navigator.clipboard.writeText(text);
    return true;
  } catch {
    // Without the clipboard API (an insecure page, a refused permission) the selected text of the
    // code box is copied instead.
    const box = $('car-code');
    // Text inside a closed details element is not rendered, so the box is revealed before its
    // content is selected. It stays open, which leaves the code at hand for copying manually.
    box.closest('details').open = true;
    box.select();
    try {
      // execCommand reports a refusal by returning false, so its result is passed on and not taken
      // for success.
      return document.execCommand('copy');
    } catch {
      return false;
    }
  }
}

/**
 * The result tells whether the car's data could be read, not whether a picture appeared. main()
 * offers the code on that basis, so a browser without WebGL, or a scene that fails to start, still
 * returns true and the code can be copied.
 */
async function draw(item) {
  let model;
  try {
    model = await readModel(item.DisplayProperties);
  } catch (e) {
    showPlaceholder(e instanceof UnreadableCar ? e.reason : 'This car cannot be shown.');
    $('car-parts').textContent = 'unknown';
    return false;
  }
  // The plain count is set before any drawing is tried, so it remains when WebGL is missing or the
  // catalogue fails to load. The fuller description replaces it once the car is built.
  $('car-parts').textContent = String(model.items.length);
  if (!webGlAvailable()) {
    showPlaceholder('The 3D view needs a browser with WebGL.');
    return true;
  }
  try {
    const catalogue = await loadCatalogue();
    const { car, counts, unknown } = buildCar(model, catalogue);
    const description = describeCar(counts, unknown);
    $('car-view').setAttribute('aria-label', `3D view. ${description}`);
    // Strips the sentence down to a fact: "A car of 3 parts: 2 × Wheel, 1 × Seat." becomes "3
    // parts: 2 × Wheel, 1 × Seat".
    $('car-parts').textContent = description.replace(/^A car of /, '').replace(/\.$/, '');
    showCar($('car-view'), car, catalogue);
  } catch {
    showPlaceholder('The 3D view could not be started in this browser.');
  }
  return true;
}

/** The names the game shows for its levels with a leaderboard. */
const LEVEL_NAMES = { Quest1: 'The quest' };

/** A quest time as the game shows it: minutes, seconds and hundredths. */
function raceTime(ms) {
  const minutes = Math.floor(ms / 60000);
  // Padding to five characters keeps two digits before the point: 65430 ms leaves 5.43 s, padded
  // to "05.43", and reads 1:05.43.
  const seconds = ((ms % 60000) / 1000).toFixed(2).padStart(5, '0');
  return `${minutes}:${seconds}`;
}

/** The runs of the leaderboards driven with this car, as a table per board; or why there are none. */
async function showLeaderboards(item) {
  const body = $('leaderboard-body');
  let answer;
  try {
    answer = await getCarLeaderboards(item.Id);
  } catch (e) {
    body.replaceChildren(el('p', { class: 'empty', text: e instanceof GalleryUnavailable ? e.message : 'The quest leaderboard could not be loaded.' }));
    return;
  }
  // The answer is null when the gallery does not know the car; that ends in the same message as
  // boards without runs. Boards with no entries are dropped so that no empty table appears.
  const boards = (answer?.Leaderboards ?? []).filter((b) => b.Entries.length > 0);
  if (boards.length === 0) {
    body.replaceChildren(el('p', { id: 'leaderboard-empty', class: 'empty',
      text: `No one has a quest time with this car among the best ${answer?.Depth ?? 50} yet.` }));
    return;
  }
  body.replaceChildren(...boards.map((board) => {
    const name = LEVEL_NAMES[board.Level] ?? board.Level;
    // Each run is wrapped in the shape creatorName() and sharedOn() expect of a car. No display
    // name is passed, so a player shows as "Player" and the first six characters of the id.
    const rows = board.Entries.map((run) => el('tr', {},
      el('td', { text: `#${run.Rank}` }),
      el('td', { text: creatorName({ CreatorEntity: run.PlayerEntity }) }),
      el('td', {}, el('time', { datetime: `PT${(run.TimeMs / 1000).toFixed(2)}S`, text: raceTime(run.TimeMs) })),
      el('td', {}, sharedOn({ CreationDate: run.SubmittedDate }))));
    return el('table', { class: 'runs' },
      el('caption', { text: `${name}: runs with this car among the best ${answer.Depth}` }),
      el('thead', {}, el('tr', {}, ...['Rank', 'Player', 'Time', 'Date'].map((h) => el('th', { scope: 'col', text: h })))),
      el('tbody', {}, ...rows));
  }));
}

async function main() {
  let item;
  try {
    item = id ? await getCar(id) : null;
  } catch (e) {
    $('car-title').textContent = 'The car could not be loaded';
    status.textContent = e instanceof GalleryUnavailable ? e.message : 'Try again shortly.';
    return;
  }
  if (!item) {
    $('car-title').textContent = 'No such car';
    status.textContent = 'This car is not in the gallery. It may have been removed by its creator.';
    return;
  }
  const name = title(item);
  document.title = `${name} – Boltwork gallery`;
  $('car-title').textContent = name;
  $('car-likes').textContent = plural(likes(item), 'like', 'likes');
  $('car-dislikes').textContent = plural(dislikes(item), 'dislike', 'dislikes');
  $('car-date').replaceChildren(sharedOn(item));
  $('car-creator').textContent = creatorName(item);
  // Revealed once the facts above are filled in; the parts, the 3D view and the leaderboard follow
  // as their own work finishes.
  document.querySelector('.car-layout').hidden = false;

  // Deliberately not awaited: the leaderboard loads alongside the drawing, and a failed request
  // shows its message in the leaderboard's own section without holding up the car.
  showLeaderboards(item);
  const readable = await draw(item);
  const code = codeOf(item);
  // The code is offered only if draw() could read it; otherwise the box is emptied and the button
  // disabled.
  $('car-code').value = readable ? code : '';
  const button = $('copy-code');
  button.disabled = !readable;
  if (!readable) $('copy-status').textContent = 'This car cannot be built from its code.';
  button.addEventListener('click', async () => {
    $('copy-status').textContent = (await copy(code))
      ? 'The code is copied. Paste it into the game.'
      : 'The code could not be copied: open "Show the code" and copy it from there.';
  });
}

main();
